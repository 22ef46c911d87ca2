namespace Vantelo.Client.Platform.Push;

/// <summary>Push messaging: topic subscription, the device's registration token and incoming messages.</summary>
/// <remarks>
/// Events are raised on the main thread. A handler added to <see cref="TokenReceived"/> after the token arrived is
/// still told about it, so start-up order does not matter.
/// </remarks>
public interface IPushClient
{
    /// <summary>The device's registration token; the value is a secret of the device and is not logged.</summary>
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>Subscribes the device to <paramref name="topic"/>; ends on the main thread.</summary>
    Task SubscribeAsync(string topic);
}
