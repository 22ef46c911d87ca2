namespace Vantelo.Client.Platform.Push;

/// <summary>The device's push registration token.</summary>
public sealed class PushTokenEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}
