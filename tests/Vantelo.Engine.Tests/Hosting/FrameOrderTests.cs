/*
 * Pins down the order of work inside one frame of the game loop, when posted work is delivered and
 * how large a frame delta can get. The main test lets every phase append a label to one shared
 * list and compares the whole list. Code that relies on input being handled before routines, or
 * tweens before updates, depends on this order.
 */
using Vantelo.Engine.Input;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Hosting;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_input_deliveries_fixed_steps_routines_tweens_then_updates()
    {
        // At 50 frames per second a frame lasts 20 ms, exactly one fixed step, so each label is
        // expected once.
        using var host = new HeadlessHost(50);
        var order = new List<string>();
        Button? button = null;
        host.OpenScreen("Table", s =>
        {
            button = s.Root.Add(new Button("Fold") { Size = new(200, 100) });
            s.Root.AddComponent(new Recorder(order));
        });
        button!.Clicked += () => order.Add("input");
        var screen = host.CurrentScreen!;
        screen.Routines.Start(Every(Wait.FixedStep, "fixed routine"));
        screen.Routines.Start(Every(Wait.NextFrame, "routine"));
        screen.Tweens.Number(0, 1, 10, _ => order.Add("tween"));
        // A first frame gets starting up out of the way; its entries are then dropped so that the
        // list covers a single frame.
        host.RunFrames(1);
        order.Clear();

        // Posted before the pointer events are queued yet expected after "input", so the phase
        // decides the order and not the time of queuing.
        host.Loop.MainThread.Post(() => order.Add("delivery"));
        host.Loop.InputQueue.Add(InputEvent.PointerDown(button.WorldCenter));
        host.Loop.InputQueue.Add(InputEvent.PointerUp(button.WorldCenter));
        host.RunFrames(1);

        Assert.Equal(["input", "delivery", "fixed update", "fixed routine", "routine", "tween", "update"], order);
        screen.Tweens.KillAll();

        IEnumerator<Wait> Every(Wait wait, string label)
        {
            while (true)
            {
                yield return wait;
                order.Add(label);
            }
        }
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<long>();
        host.Loop.MainThread.Post(() =>
        {
            frames.Add(host.Frame);
            // Draining takes the work present at its start, so the nested post runs in frame 2.
            // Work that keeps posting itself therefore cannot hold up a frame forever.
            host.Loop.MainThread.Post(() => frames.Add(host.Frame));
        });
        host.RunFrames(2);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void A_long_stall_counts_as_a_third_of_a_second_so_timers_do_not_jump()
    {
        using var host = new HeadlessHost();
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        // Running the loop directly after moving the clock turns the five seconds into a single
        // delta, which is cut to the maximum.
        host.Loop.RunFrame();
        Assert.Equal(GameLoop.MaxDeltaTicks, host.Loop.Time.DeltaTicks);
    }

    /// <summary>
    /// Writes to the list passed in by the test, so its labels interleave with those of the
    /// routines and the tween.
    /// </summary>
    private sealed class Recorder(List<string> order) : Component
    {
        protected override void OnFixedUpdate(in FrameTime time) => order.Add("fixed update");

        protected override void OnUpdate(in FrameTime time) => order.Add("update");
    }
}
