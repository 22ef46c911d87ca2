/*
 * Tests that IdleScheduling can put a thread into Linux's idle scheduling class and that another
 * thread can take it out again by id. Two events keep the order: the worker enters and reports,
 * the test thread restores it, and only then does the worker read its policy again.
 */
using Vantelo.Backend.TreeDb.Storage;

namespace Vantelo.Backend.Tests.TreeDb;

public sealed class IdleSchedulingTests
{
    [Fact]
    public void A_thread_enters_the_idle_class_and_is_put_back_from_another_thread()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The idle scheduling class is Linux's.");
        using var entered = new ManualResetEventSlim();
        using var restored = new ManualResetEventSlim();
        // An id of 0 means the kernel refused; -1 marks a policy that was not read.
        int id = 0, whileIdle = -1, afterRestore = -1;
        var worker = new Thread(() =>
        {
            id = IdleScheduling.EnterForThisThread();
            whileIdle = IdleScheduling.PolicyOfThisThread();
            entered.Set();
            // The worker has to stay alive until it is restored, because a thread reads its own
            // policy.
            restored.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
            afterRestore = IdleScheduling.PolicyOfThisThread();
        });
        worker.Start();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.SkipWhen(id == 0, "This kernel refused the idle class.");
        IdleScheduling.Restore(id);
        restored.Set();
        worker.Join();

        Assert.True(IdleScheduling.IsIdlePolicy(whileIdle));
        // Policy 0 is Linux's normal class, SCHED_OTHER.
        Assert.Equal(0, afterRestore);
        // The test's own thread was never touched.
        Assert.False(IdleScheduling.IsIdlePolicy(IdleScheduling.PolicyOfThisThread()));
    }
}
