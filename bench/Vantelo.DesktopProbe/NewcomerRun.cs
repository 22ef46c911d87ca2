using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Ui;

namespace Vantelo.DesktopProbe;

/// <summary>What a player does from launch to a dealt hand, one step per frame: guest sign-in when the login screen shows, Texas Hold'em, past the tutorial, PLAY.</summary>
/// <remarks>The presses go straight to the buttons, so the times are the game's, not a person's.</remarks>
public sealed class NewcomerRun(DesktopHost host, LaunchClock clock, double lobbyHoldSeconds, double tableHoldSeconds)
{
    private bool guestPressed;
    private bool playPressed;

    public double? LoginAt { get; private set; }

    public double? LobbyAt { get; private set; }

    public double? PlayAt { get; private set; }

    public double? TableAt { get; private set; }

    public double? SeatedAt { get; private set; }

    public double? DealtAt { get; private set; }

    public string? LobbyMemory { get; private set; }

    public string? TableMemory { get; private set; }

    /// <summary>Runs frames until the table has been held after its first deal (or the lobby, with <paramref name="lobbyOnly"/>); false on giving up.</summary>
    public bool Run(bool lobbyOnly, double giveUpSeconds = 90)
    {
        while (clock.Seconds < giveUpSeconds && !host.Loop.QuitRequested)
        {
            host.RunFrame();
            if (Step(lobbyOnly))
            {
                return true;
            }
        }
        return false;
    }

    private bool Step(bool lobbyOnly)
    {
        var now = clock.Seconds;
        var lobby = LobbyManager.lobbyManager;
        if (lobby is { IsOpen: true } && LobbyAt is null)
        {
            if (!guestPressed && lobby.LoginCanvas!.Active && !lobby.loginManager!.LoadingScene!.Active)
            {
                LoginAt = now;
                ((Button)lobby.LoginCanvas.FindDeep("GuestButton")!).Click();
                guestPressed = true;
            }
            if (lobby.DashboardCanvas!.Active && !lobby.LoginCanvas!.Active)
            {
                LobbyAt = now;
            }
            return false;
        }
        if (LobbyAt is { } lobbyAt && LobbyMemory is null)
        {
            if (now - lobbyAt < lobbyHoldSeconds)
            {
                return false;
            }
            LobbyMemory = ResidentMemory.Report("at the lobby") + TextureReport.Of(host.Loop.Textures);
            if (lobbyOnly)
            {
                return true;
            }
        }
        if (!playPressed && lobby is { IsOpen: true })
        {
            lobby.NLHButtonClicked();
            var selector = lobby.lobbyUIManager!.NLHSelector!;
            selector.TutorialObject!.Active = false;
            PlayAt = now;
            selector.PlayButton!.Click();
            playPressed = true;
            return false;
        }
        TableAt ??= TableSceneManager.tableSceneManager is { IsOpen: true } ? now : null;
        SeatedAt ??= PlayerData.seat is not null ? now : null;
        if (DealtAt is null)
        {
            DealtAt = TableSceneManager.tableSceneManager is { IsOpen: true } && PlayerData.handId is not null ? now : null;
            return false;
        }
        if (now - DealtAt < tableHoldSeconds)
        {
            return false;
        }
        TableMemory = ResidentMemory.Report("at the table") + TextureReport.Of(host.Loop.Textures);
        return true;
    }
}
