namespace Vantelo.Client.Lobby;

/// <summary>The five dashboard pages, one per tab.</summary>
public enum LobbyPage
{
    Landing,
    Shop,
    Leaderboard,
    Profile,
    Settings,
}
