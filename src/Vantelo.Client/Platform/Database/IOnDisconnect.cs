namespace Vantelo.Client.Platform.Database;

/// <summary>Registers work the backend does at one location when this client's connection is lost.</summary>
public interface IOnDisconnect
{
    /// <summary>Removes the location on disconnect; ends when the backend has registered it.</summary>
    Task RemoveValue();

    /// <summary>Forgets what was registered for the location.</summary>
    Task Cancel();
}
