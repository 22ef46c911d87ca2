namespace Vantelo.Client.Lobby;

/// <summary>A mode panel's part in the panel layer: told when the lobby shows it, and offered the back key before the lobby asks to quit.</summary>
public interface ILobbyPanel
{
    /// <summary>The lobby has just shown the panel; it refreshes what it lists.</summary>
    void Displayed();

    /// <summary>Closes the panel's topmost popup (or the panel itself); false when there was nothing to close.</summary>
    bool HandleBack();
}
