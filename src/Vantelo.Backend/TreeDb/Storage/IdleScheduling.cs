using System.Runtime.InteropServices;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Lets a background thread run only on cores that would otherwise be idle.</summary>
/// <remarks>
/// A thread busy for tens of milliseconds shares its core with whatever the kernel wakes there, and a woken socket
/// reader can then wait for the end of the busy thread's time slice, a few milliseconds, although other cores are free.
/// On Linux the thread moves to the idle scheduling class, which every other thread preempts at once. Elsewhere, or
/// where the call is refused, nothing changes. Such a thread gets almost no time on a machine that is busy all over,
/// so whoever waits for it puts it back with <see cref="Restore"/> first.
/// </remarks>
public static class IdleScheduling
{
    private const int NormalPolicy = 0;
    private const int IdlePolicy = 5;

    /// <summary>Moves the calling thread to the idle class; returns its thread id for <see cref="Restore"/>, or 0 when nothing changed.</summary>
    /// <remarks>Only for a thread of one's own: a pool thread would carry the class on into other work.</remarks>
    public static int EnterForThisThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }
        try
        {
            var id = CurrentThreadId();
            return id > 0 && SetPolicy(id, IdlePolicy) ? id : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Puts thread <paramref name="threadId"/> back to normal scheduling; nothing for 0 or a thread that has ended.</summary>
    public static void Restore(int threadId)
    {
        if (threadId <= 0 || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            SetPolicy(threadId, NormalPolicy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The calling thread's scheduling class as the kernel reports it, or -1 where it cannot be read.</summary>
    public static int PolicyOfThisThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }
        try
        {
            return GetScheduler(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public static bool IsIdlePolicy(int policy) => policy == IdlePolicy;

    private static bool SetPolicy(int threadId, int policy)
    {
        // Both classes take priority 0.
        var parameter = new int[1];
        return SetScheduler(threadId, policy, parameter) == 0;
    }

    [DllImport("libc", EntryPoint = "gettid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int CurrentThreadId();

    [DllImport("libc", EntryPoint = "sched_setscheduler")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int SetScheduler(int threadId, int policy, int[] parameter);

    [DllImport("libc", EntryPoint = "sched_getscheduler")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int GetScheduler(int threadId);
}
