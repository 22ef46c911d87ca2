namespace Vantelo.Client.Platform.Push;

/// <summary>A push message that arrived for one of the device's topics.</summary>
public sealed class PushMessageEventArgs(string topic, IReadOnlyDictionary<string, string> data) : EventArgs
{
    public string Topic { get; } = topic;

    public IReadOnlyDictionary<string, string> Data { get; } = data;
}
