/*
 * Drives screens and their components through a headless host and checks when each stage of their
 * life happens. Every test builds its own host, opens a screen through a build callback, steps
 * frames by hand and then reads the state left behind. Where order matters, Probe components write
 * their callbacks to a shared journal, so the sequence of strings is itself the assertion. Tests
 * that care only about later events clear the journal after OpenScreen, because opening already
 * runs the start and a first update.
 */
using Vantelo.Engine.Elements;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Screens;

public sealed class ScreenLifecycleTests
{
    [Fact]
    public void A_background_load_holds_at_point_nine_until_released_then_replaces_the_current_screen()
    {
        using var host = new HeadlessHost();
        var splash = host.OpenScreen("Splash", _ => { });
        var built = 0;
        // The counter in this factory shows that holding a finished load and activating it later
        // uses one built screen and doesn't build a second.
        host.Loop.Screens.Register("Lobby", () =>
        {
            built++;
            return new Screen("Lobby");
        });
        var load = host.Loop.Screens.LoadInBackground("Lobby");
        Assert.Equal(0f, load.Progress);
        host.RunFrames(30);
        // Thirty frames pass without permission to activate, so the load must sit at the held
        // value while Splash stays current.
        Assert.Equal(ScreenLoad.HeldProgress, load.Progress);
        Assert.Same(splash, host.CurrentScreen);
        Assert.False(load.IsDone);

        // Setting the flag is followed by one frame, and that frame must finish the load, swap the
        // screens and close Splash.
        load.AllowActivation = true;
        host.RunFrames(1);
        Assert.Equal(1f, load.Progress);
        Assert.True(load.IsDone);
        Assert.Same(load.Screen, host.CurrentScreen);
        Assert.True(splash.IsClosed);
        Assert.Equal(1, built);
    }

    [Fact]
    public void Components_find_siblings_on_open_start_before_the_first_update_and_end_with_the_screen()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var listener = new Listener();
        host.OpenScreen("Table", s =>
        {
            s.Root.Add(new Element("Seats")).AddComponent(new Probe("A", journal));
            s.Root.Add(new Element("Pot")).AddComponent(new Probe("B", journal));
            s.Own(listener);
        });
        // Both probes are added in the build callback before either opens, which is why A already
        // finds B. The trace also fixes the phases: all opens, then all starts, then the first
        // updates, each in tree order.
        Assert.Equal(["A open sees B", "B open sees A", "A start", "B start", "A update", "B update"], journal);
        journal.Clear();

        host.OpenScreen("Lobby", _ => { });
        Assert.Equal(["A close", "B close"], journal);
        Assert.True(listener.Disposed);
    }

    [Fact]
    public void Destroying_an_element_ends_its_components_and_their_routines_and_tweens()
    {
        using var host = new HeadlessHost();
        var probe = new Probe("C", []);
        Element? holder = null;
        var screen = host.OpenScreen("Table", s => holder = s.Root.Add(new Element("Holder")));
        // The component joins a screen that is already open, yet it must be able to run routines
        // and tweens straight away.
        holder!.AddComponent(probe);
        var routine = probe.StartRoutine(Forever());
        var tween = probe.Move(holder, new System.Numerics.Vector2(5, 5), 10);
        host.RunFrames(2);
        // No frame runs between Destroy and the assertions, so the routine and the tween have to
        // end within the call itself.
        holder.Destroy();
        Assert.False(routine.IsRunning);
        Assert.False(tween.IsRunning);
        Assert.Equal(0, screen.Routines.Count);
        Assert.Null(screen.FindComponent<Probe>());

        // This routine never finishes by itself, so IsRunning can turn false only because its
        // owner was destroyed.
        static IEnumerable<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Inactive_elements_do_not_update_their_components_and_disabled_components_do_not_update()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Element? panel = null;
        Probe? probe = null;
        host.OpenScreen("Lobby", s =>
        {
            panel = s.Root.Add(new Element("Panel"));
            probe = panel.AddComponent(new Probe("P", journal));
        });
        journal.Clear();
        panel!.Active = false;
        host.RunFrames(3);
        Assert.Empty(journal);
        panel.Active = true;
        probe!.Enabled = false;
        host.RunFrames(3);
        Assert.Empty(journal);
        probe.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(["P update"], journal);
    }

    [Fact]
    public void Pause_and_resume_reach_components_once_per_change()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.OpenScreen("Table", s => s.Root.AddComponent(new Probe("T", journal)));
        journal.Clear();
        host.SetPaused(true);
        host.SetPaused(true);
        host.SetPaused(false);
        // Each SetPaused call is followed by one update, even while paused. The second
        // SetPaused(true) changes nothing and so adds only an update, with no second pause entry.
        Assert.Equal(["T pause True", "T update", "T update", "T pause False", "T update"], journal);
    }

    [Fact]
    public void A_screen_factory_that_throws_fails_the_load_and_keeps_the_current_screen()
    {
        using var host = new HeadlessHost();
        var current = host.OpenScreen("Splash", _ => { });
        host.Loop.Screens.Register("Broken", () => throw new InvalidOperationException("no art"));
        var load = host.Loop.Screens.Load("Broken");
        // Load returns normally and the factory's exception surfaces from the frame that runs it,
        // wrapped by the host. The load still counts as done, with Error telling failure apart
        // from success.
        Assert.Throws<HeadlessHostException>(() => host.RunFrames(1));
        Assert.True(load.IsDone);
        Assert.NotNull(load.Error);
        Assert.Same(current, host.CurrentScreen);
    }

    private sealed class Probe(string name, List<string> journal) : Component
    {
        protected override void OnOpen()
        {
            // The search goes through Scope, so what it finds depends on which components are
            // registered by the time this one opens.
            foreach (var other in Scope.Components.OfType<Probe>())
            {
                if (!ReferenceEquals(other, this))
                {
                    journal.Add($"{name} open sees {other.Name}");
                }
            }
        }

        public string Name => name;

        protected override void OnStart() => journal.Add(name + " start");

        protected override void OnUpdate(in FrameTime time) => journal.Add(name + " update");

        protected override void OnPause(bool paused) => journal.Add($"{name} pause {paused}");

        protected override void OnClose() => journal.Add(name + " close");
    }

    private sealed class Listener : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
