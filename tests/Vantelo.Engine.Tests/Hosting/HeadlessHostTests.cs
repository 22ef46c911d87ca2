/*
 * Checks the headless test host itself, since other tests rely on it to catch leaks and to stand
 * in for sound and device services. Disposing the host closes its screen and then fails if
 * app-level work, tracked counts, pending loads or sound players are left over. Tests that expect
 * this failure call Dispose themselves and inspect the message, while the others use a using
 * declaration and must end clean.
 */
using Vantelo.Engine.Devices;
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
        // App-level routines and listeners do not belong to a screen, so closing one does not end
        // them and they count as leaks.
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
        // The count comes from a delegate and the label is joined to it in the message; a count
        // other than zero is a leak.
        host.TrackLeaks("tree listeners", () => listeners);
        host.Loop.Screens.Register("Lobby", () => new Vantelo.Engine.Screens.Screen("Lobby"));
        // No frame runs after this request, so the load is still pending at teardown.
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
        // The same endless routine and listener as in the leak test, but owned by the screen,
        // which ends them when it closes.
        screen.Routines.Start(Forever());
        screen.Own(new Listener());
        host.Dispose();
        Assert.True(screen.IsClosed);
    }

    [Fact]
    public void A_failing_test_reports_its_own_failure_rather_than_the_leaks_it_left()
    {
        static void FailingTest()
        {
            // The using declaration disposes the host while the exception is on its way out. An
            // exception thrown from Dispose would replace it, so the host must hold back its leak
            // report here.
            using var host = new HeadlessHost();
            host.Loop.App.Routines.Start(Forever());
            throw new InvalidOperationException("the real failure");
        }

        var error = Assert.Throws<InvalidOperationException>(FailingTest);
        Assert.Equal("the real failure", error.Message);
    }

    [Fact]
    public void Run_until_fails_with_the_reason_once_virtual_time_runs_out()
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<HeadlessHostException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(2), "the lobby to open"));
        Assert.Contains("the lobby to open", error.Message);
        // Two virtual seconds at the default rate make 120 frames, which also shows that the
        // default is 60 per second.
        Assert.Equal(120, host.Frame);
    }

    [Fact]
    public void The_sound_double_hears_only_unmuted_players_and_flags_undisposed_ones()
    {
        var host = new HeadlessHost();
        var clip = new SoundClip("Check", new short[441], 44100);
        var table = host.Audio.CreatePlayer("table");
        var chips = host.Audio.CreatePlayer("chips");
        table.PlayOneShot(clip);
        chips.Mute = true;
        chips.PlayOneShot(clip);
        host.Audio.Muted = true;
        table.PlayOneShot(clip);
        // Three plays are recorded but one is heard: the second comes from a muted player, and the
        // third falls under the mute of the whole device.
        Assert.Equal(["Check"], host.Audio.Heard);
        Assert.Equal(3, host.Audio.Plays.Count);
        // Leaves "chips" as the one undisposed player, which gives the count of 1 in the message.
        table.Dispose();
        var error = Assert.Throws<HeadlessHostException>(host.Dispose);
        Assert.Contains("1 sound players not disposed", error.Message);
    }

    [Fact]
    public void The_device_double_records_allowed_links_vibrations_and_preference_flushes()
    {
        using var host = new HeadlessHost();
        var devices = host.Loop.Devices;
        Assert.True(devices.Links.Open("mailto:support@vantelo.example"));
        Assert.False(devices.Links.Open("file:///etc/passwd"));
        devices.Vibrator.Vibrate();
        devices.Preferences.SetInt("AppOpenCount", 1);
        devices.Preferences.Flush();
        // The refused link returned false and leaves no entry here.
        Assert.Equal(["mailto:support@vantelo.example"], host.Device.OpenedLinks);
        Assert.Equal(1, host.Device.Vibrations);
        Assert.Equal(1, host.Preferences.FlushCount);
        // SetInt leaves the store dirty until Flush writes it out.
        Assert.False(host.Preferences.IsDirty);
    }

    /// <summary>
    /// Never finishes by itself, so it has to be stopped by its owner or be reported.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Its Dispose does nothing, because the tests care just about whether it is still registered.
    /// </summary>
    private sealed class Listener : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
