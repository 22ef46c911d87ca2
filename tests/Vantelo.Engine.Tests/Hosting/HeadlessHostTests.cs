using Vantelo.Engine.Routines;
using Vantelo.Engine.Ui;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Teardown_fails_a_test_that_leaves_app_routines_or_listeners_behind()
    {
        var host = new HeadlessHost();
        host.Loop.App.Routines.Start(Forever());
        host.Loop.App.Own(new Listener());
        var error = Assert.Throws<HeadlessHostException>(host.Dispose);
        Assert.Contains("1 app routines still running", error.Message);
        Assert.Contains("1 app listeners still registered", error.Message);
    }

    [Fact]
    public void Teardown_fails_on_tracked_counts_and_unfinished_loads()
    {
        var host = new HeadlessHost();
        var listeners = 2;
        host.TrackLeaks("tree listeners", () => listeners);
        host.Loop.Screens.Register("Lobby", () => new Vantelo.Engine.Screens.Screen("Lobby"));
        host.Loop.Screens.LoadInBackground("Lobby");
        var error = Assert.Throws<HeadlessHostException>(host.Dispose);
        Assert.Contains("2 tree listeners", error.Message);
        Assert.Contains("screen load Lobby never finished", error.Message);
    }

    [Fact]
    public void Teardown_passes_when_everything_ended_with_its_screen()
    {
        var host = new HeadlessHost();
        var screen = host.OpenScreen("Table", s => s.Root.Add(new Button("Fold")));
        screen.Routines.Start(Forever());
        screen.Own(new Listener());
        host.Dispose();
        Assert.True(screen.IsClosed);
    }

    [Fact]
    public void Run_until_fails_with_the_reason_once_virtual_time_runs_out()
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<HeadlessHostException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(2), "the lobby to open"));
        Assert.Contains("the lobby to open", error.Message);
        Assert.Equal(120, host.Frame);
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    private sealed class Listener : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
