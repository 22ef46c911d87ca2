namespace Vantelo.Client.Network;

/// <summary>A request the server answered with an error, or one the connection could not carry.</summary>
public sealed class NetworkException(string? code, string message) : Exception(message)
{
    /// <summary>Said when the connection was taken offline.</summary>
    public const string OfflineMessage = "The client is offline.";

    /// <summary>Said when a write was sent but the connection dropped before it was confirmed.</summary>
    public const string LostMessage = "The connection was lost before the server confirmed the write.";

    public const string OfflineCode = "offline";
    public const string LostCode = "lost";

    /// <summary>The server's error kind, or <see cref="OfflineCode"/> / <see cref="LostCode"/>.</summary>
    public string? Code { get; } = code;
}
