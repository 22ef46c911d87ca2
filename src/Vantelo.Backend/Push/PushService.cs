using System.Security.Cryptography;

namespace Vantelo.Backend.Push;

/// <summary>Push messaging: devices get a registration token, subscribe it to topics and receive what is sent there.</summary>
/// <remarks>
/// Registrations live in memory: a device registers again at every start, as a client does with its push service.
/// Handlers run on the sender's thread; client adapters move them to their main thread.
/// <code>
/// var token = push.RegisterDevice();
/// push.Subscribe(token, "All");
/// using var listening = push.Listen(token, message => ...);
/// push.Publish("All", new Dictionary&lt;string, string&gt; { ["text"] = "Hi" });
/// </code>
/// </remarks>
public sealed class PushService
{
    /// <summary>The topic every device joins.</summary>
    public const string AllTopic = "All";

    private const int MaxTopicLength = 900;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Device> devices = new(StringComparer.Ordinal);

    /// <summary>A new device registration and its token.</summary>
    public string RegisterDevice()
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        lock (gate)
        {
            devices[token] = new Device();
        }
        return token;
    }

    /// <summary>Adds the device to <paramref name="topic"/>; subscribing twice is harmless.</summary>
    public void Subscribe(string token, string topic)
    {
        ValidateTopic(topic);
        lock (gate)
        {
            Require(token).Topics.Add(topic);
        }
    }

    public void Unsubscribe(string token, string topic)
    {
        lock (gate)
        {
            Require(token).Topics.Remove(topic);
        }
    }

    /// <summary>The topics the device is subscribed to.</summary>
    public IReadOnlyCollection<string> TopicsOf(string token)
    {
        lock (gate)
        {
            return [.. Require(token).Topics];
        }
    }

    /// <summary>Receives the device's messages until the result is disposed.</summary>
    public IDisposable Listen(string token, Action<PushMessage> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
        {
            Require(token).Handlers.Add(handler);
        }
        return new Listening(this, token, handler);
    }

    /// <summary>Sends to every device on the topic; returns how many devices were reached.</summary>
    public int Publish(string topic, IReadOnlyDictionary<string, string> data)
    {
        ValidateTopic(topic);
        var message = new PushMessage(topic, new Dictionary<string, string>(data, StringComparer.Ordinal));
        List<Action<PushMessage>> targets = [];
        var reached = 0;
        lock (gate)
        {
            foreach (var device in devices.Values)
            {
                if (device.Topics.Contains(topic))
                {
                    reached++;
                    targets.AddRange(device.Handlers);
                }
            }
        }
        foreach (var handler in targets)
        {
            handler(message);
        }
        return reached;
    }

    /// <summary>Forgets the device and its subscriptions.</summary>
    public void Unregister(string token)
    {
        lock (gate)
        {
            devices.Remove(token);
        }
    }

    private Device Require(string token) =>
        token is not null && devices.TryGetValue(token, out var device)
            ? device
            : throw new ArgumentException("Unknown registration token.", nameof(token));

    private static void ValidateTopic(string topic)
    {
        if (string.IsNullOrEmpty(topic) || topic.Length > MaxTopicLength
            || !topic.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~' or '%'))
        {
            throw new ArgumentException("Topic names are 1 to 900 of letters, digits and -_.~%.", nameof(topic));
        }
    }

    private sealed class Device
    {
        public HashSet<string> Topics { get; } = new(StringComparer.Ordinal);

        public List<Action<PushMessage>> Handlers { get; } = [];
    }

    private sealed class Listening(PushService owner, string token, Action<PushMessage> handler) : IDisposable
    {
        public void Dispose()
        {
            lock (owner.gate)
            {
                if (owner.devices.TryGetValue(token, out var device))
                {
                    device.Handlers.Remove(handler);
                }
            }
        }
    }
}
