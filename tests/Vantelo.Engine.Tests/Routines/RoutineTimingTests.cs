/*
 * Checks when routines resume, for each kind of wait and at several frame rates, and how they end.
 * A routine is an iterator that yields waits, and the host steps virtual time one frame at a time,
 * so the tests can name the exact frame of each resumption. Most routines are local functions that
 * record frames or counts in captured variables. Endless ones started at app level must be stopped
 * before the host is disposed, or teardown reports them as leaks.
 */
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Routines;

public sealed class RoutineTimingTests
{
    [Theory]
    [InlineData(60, 3.0, 180)]
    [InlineData(30, 1.0, 30)]
    [InlineData(50, 0.5, 25)]
    [InlineData(60, 0.01, 1)]
    [InlineData(60, 0.0, 1)]
    [InlineData(144, 1.0, 144)]
    public void A_wait_of_seconds_resumes_on_the_first_frame_at_or_past_its_end(int fps, double seconds, long expectedFrame)
    {
        // Three seconds at 60 frames per second end on frame 180. A wait of 0.01 s ends within the
        // first 16.7 ms frame and resumes on frame 1; a zero wait does so too and does not
        // continue at once.
        using var host = new HeadlessHost(fps);
        long resumedAt = -1;
        host.Loop.App.Routines.Start(Body());
        // Stopping one frame short proves that the routine does not resume early. With an expected
        // frame of 1 this runs no frame at all.
        host.RunFrames((int)expectedFrame - 1);
        Assert.Equal(-1, resumedAt);
        host.RunFrames(1);
        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = host.Frame;
        }
    }

    [Fact]
    public void Single_precision_hundredths_add_up_to_exactly_one_second_at_fifty_frames()
    {
        // The splash timer waits 100 × 0.01f; each wait lasts at least one frame.
        using var host = new HeadlessHost(50);
        var steps = 0;
        host.Loop.App.Routines.Start(Body());
        host.Advance(1.0);
        // A frame lasts 20 ms and a wait 10 ms, and the unused half is not credited to the next
        // wait. One second therefore completes 50 of the 100 waits, and all of them take 100
        // frames.
        Assert.Equal(50, steps);
        host.RunUntil(() => steps == 100, TimeSpan.FromSeconds(3), "the timer to finish");
        Assert.Equal(100, host.Frame);

        IEnumerator<Wait> Body()
        {
            for (var i = 0; i < 100; i++)
            {
                yield return Wait.Seconds(0.01f);
                steps++;
            }
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(20)]
    public void Fixed_steps_run_fifty_times_per_second_whatever_the_frame_rate(int fps)
    {
        using var host = new HeadlessHost(fps);
        var ticks = 0;
        host.Loop.App.Routines.Start(Body());
        host.RunFrames(fps);
        // Fixed steps of 20 ms are taken out of the accumulated frame time. At 144 frames per
        // second many frames contain no step, at 20 some contain two and others three, yet a full
        // second gives 50.
        Assert.Equal(50, ticks);
        Assert.Equal(50, host.Loop.Time.FixedStep);
        host.Loop.App.Routines.StopAll();

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                ticks++;
            }
        }
    }

    [Fact]
    public void A_routine_waiting_for_fixed_steps_advances_once_per_step_even_within_one_frame()
    {
        using var host = new HeadlessHost(20);
        var values = new List<long>();
        host.Loop.App.Routines.Start(Body());
        host.RunFrames(1);
        // A 50 ms frame holds two steps of 20 ms and leaves 10 ms over. With those the next frame
        // has 60 ms, enough for steps 3, 4 and 5.
        Assert.Equal([1, 2], values);
        host.RunFrames(1);
        Assert.Equal([1, 2, 3, 4, 5], values);

        IEnumerator<Wait> Body()
        {
            // Ends after five steps, so nothing is left running at teardown.
            for (var i = 0; i < 5; i++)
            {
                yield return Wait.FixedStep;
                values.Add(host.Loop.Time.FixedStep);
            }
        }
    }

    [Fact]
    public void The_delta_seen_inside_a_routine_is_the_fixed_step_after_a_fixed_wait_and_the_frame_after_a_frame_wait()
    {
        using var host = new HeadlessHost(30);
        var deltas = new List<float>();
        host.Loop.App.Routines.Start(Body());
        host.RunFrames(2);
        // The same property gives 0.02 after the fixed wait and 1/30 after the frame wait, so code
        // that moves things by the delta is right in either phase.
        Assert.Equal([0.02f, 1f / 30f], deltas, (a, b) => Math.Abs(a - b) < 1e-4f);

        IEnumerator<Wait> Body()
        {
            yield return Wait.FixedStep;
            deltas.Add(host.Loop.Time.DeltaSeconds);
            yield return Wait.NextFrame;
            deltas.Add(host.Loop.Time.DeltaSeconds);
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time_and_not_at_all_once_stopped()
    {
        using var host = new HeadlessHost(50);
        var calls = new List<long>();
        host.Loop.App.Routines.After(0.6, () => calls.Add(host.Frame));
        // Had this call run, it would have added -1 to the list.
        var cancelled = host.Loop.App.Routines.After(0.6, () => calls.Add(-1));
        cancelled.Stop();
        host.Advance(2);
        // 0.6 s at 50 frames per second is frame 30. The two seconds run above would also reveal a
        // repeated call.
        Assert.Equal([30], calls);
    }

    [Fact]
    public void Next_frame_and_until_waits_resume_on_later_frames_only()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var flag = false;
        host.Loop.App.Routines.Start(Body());
        // Start runs the body up to its first yield, before any frame has passed.
        Assert.Equal(["start"], log);
        host.RunFrames(1);
        Assert.Equal(["start", "frame 1"], log);
        host.RunFrames(3);
        // The condition stays false through frames 2 to 4, so nothing is added; once the flag is
        // set, frame 5 notices it.
        Assert.Equal(2, log.Count);
        flag = true;
        host.RunFrames(1);
        Assert.Equal(["start", "frame 1", "flag at 5"], log);

        IEnumerator<Wait> Body()
        {
            log.Add("start");
            yield return Wait.NextFrame;
            log.Add("frame " + host.Frame);
            yield return Wait.Until(() => flag);
            log.Add("flag at " + host.Frame);
        }
    }

    [Fact]
    public void Routines_run_side_by_side_and_a_handle_stops_one()
    {
        using var host = new HeadlessHost(50);
        int a = 0, b = 0;
        var first = host.Loop.App.Routines.Start(Count(() => a++));
        host.Loop.App.Routines.Start(Count(() => b++));
        host.RunFrames(3);
        // The first routine stops after three frames while the second goes on to six, so a handle
        // affects just its own routine.
        first.Stop();
        host.RunFrames(3);
        Assert.Equal(3, a);
        Assert.Equal(6, b);
        Assert.False(first.IsRunning);
        // IsRunning alone would also be false after a normal end; WasStopped tells that Stop was
        // the cause.
        Assert.True(first.WasStopped);
        host.Loop.App.Routines.StopAll();

        static IEnumerator<Wait> Count(Action step)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                step();
            }
        }
    }

    [Fact]
    public void Stopping_runs_finally_blocks_and_waiting_for_a_routine_resumes_after_it_ends()
    {
        using var host = new HeadlessHost(50);
        var cleaned = false;
        var waiterDoneAt = -1L;
        var inner = host.Loop.App.Routines.Start(Inner());
        // Must come after the assignment above, because Start immediately runs the body, which
        // reads the inner variable.
        host.Loop.App.Routines.Start(Waiter());
        host.RunFrames(5);
        inner.Stop();
        // Stop runs the finally block before it returns, so the clean-up is visible without
        // another frame.
        Assert.True(cleaned);
        host.RunFrames(1);
        // The inner routine ended between frames 5 and 6, and the waiter resumes on the next one.
        Assert.Equal(6, waiterDoneAt);

        IEnumerator<Wait> Inner()
        {
            try
            {
                while (true)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                cleaned = true;
            }
        }

        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(inner);
            waiterDoneAt = host.Frame;
        }
    }

    [Fact]
    public void A_routine_that_throws_ends_and_fails_the_host()
    {
        using var host = new HeadlessHost();
        var routine = host.Loop.App.Routines.Start(Body());
        // The exception does not vanish with the routine: the host raises it from RunFrames with
        // the original text in its message.
        var error = Assert.Throws<HeadlessHostException>(() => host.RunFrames(1));
        Assert.Contains("boom", error.Message);
        Assert.False(routine.IsRunning);

        static IEnumerator<Wait> Body()
        {
            // Moves the throw into the first frame; without this yield it would happen inside
            // Start.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Routines_of_a_component_end_with_its_screen()
    {
        using var host = new HeadlessHost();
        var ticker = new Ticker();
        host.OpenScreen("One", s => s.Root.AddComponent(ticker));
        host.RunFrames(10);
        Assert.True(ticker.Count > 0);
        // Opening the second screen closes the first, which ends the routines its components
        // started.
        host.OpenScreen("Two", _ => { });
        // Read after the switch, so ticks made while the first screen was still open do not
        // matter.
        var seen = ticker.Count;
        host.RunFrames(10);
        Assert.Equal(seen, ticker.Count);
        Assert.False(ticker.Routine!.IsRunning);
    }

    /// <summary>
    /// Counts the frames its routine lives through and exposes the handle, so the test can see both
    /// that the counting stops and that the routine has ended.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Count { get; private set; }

        public Routine? Routine { get; private set; }

        protected override void OnStart() => Routine = StartRoutine(Run());

        private IEnumerable<Wait> Run()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Count++;
            }
        }
    }
}
