/*
 * Checks that a launch against a server that does not answer shows a message with a working retry,
 * and that the client does not retry by itself. ServerDown wraps the rig's real backend, refuses
 * the readiness check until Up is set, and counts the calls. Those counts show how often the
 * client asked at each stage.
 */
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Startup;
using Vantelo.Engine.Ui;

namespace Vantelo.EndToEnd.Lobby;

public sealed class UnreachableServerStoryTests
{
    /// <summary>
    /// Only a label here: ServerDown reports it and the message must contain it, but nothing in
    /// this test connects to it.
    /// </summary>
    private const string Address = "ws://127.0.0.1:1";

    [Fact]
    public void A_server_that_cannot_be_reached_is_named_with_a_retry_that_gets_in_once_it_is_up()
    {
        // Set by the callback that the LaunchRig constructor invokes, so it is no longer null once
        // the rig exists.
        ServerDown? down = null;
        using var rig = new LaunchRig(app: inner => down = new ServerDown(inner));
        rig.Launch();
        rig.Until(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var splash = (SplashScreen)rig.Host.CurrentScreen!;
        var popup = (Popup)splash.Root.FindDeep("ErrorPopup")!;
        var message = (Text)popup.Panel.FindDeep("Message")!;

        rig.Until(() => popup.IsShown, 5, "the can't-reach message instead of an endless loading bar");
        Assert.Contains(Address, message.Content);
        Assert.Contains("cannot be reached", message.Content);

        // A retry while the server is still down says so again, and nothing else happens meanwhile.
        rig.Host.Tap(splash.RetryButton);
        rig.Frame();
        rig.Until(() => popup.IsShown, 5, "the message again");
        // One check from the launch and one from the retry. The ten idle seconds that follow must
        // not add another.
        Assert.Equal(2, down!.Checks);
        for (var i = 0; i < 10 * LaunchRig.Fps; i++)
        {
            rig.Frame();
        }
        Assert.Null(LobbyManager.lobbyManager);
        Assert.Equal(2, down.Checks);

        // Has to be set before the tap, since the wrapper reads it at the moment of the check.
        down.Up = true;
        rig.Host.Tap(splash.RetryButton);
        // A second press before the answer arrives does not start a second check.
        splash.Manager.RetryButtonClicked();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby once the server is up");
        // The launch, the failed retry and the good retry make three; a check started by the
        // second press would make four.
        Assert.Equal(3, down.Checks);
        Assert.False(popup.IsShown);
    }

    /// <summary>The backend of a server that refuses until it is <see cref="Up"/>.</summary>
    private sealed class ServerDown(IBackendApp inner) : IBackendApp
    {
        public bool Up { get; set; }

        public int Checks { get; private set; }

        public string? ServerAddress => Address;

        public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        {
            // Counted before the answer is chosen, so refused and accepted checks both show up.
            Checks++;
            return Up ? inner.CheckAndFixDependenciesAsync() : Task.FromResult(DependencyStatus.UnavailableOther);
        }

        public IDatabase GetDatabase(string url) => inner.GetDatabase(url);
    }
}
