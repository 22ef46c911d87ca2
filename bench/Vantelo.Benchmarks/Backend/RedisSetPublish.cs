using System.Globalization;

namespace Vantelo.Benchmarks.Backend;

/// <summary>The Redis baseline the tree database is measured against: SET and PUBLISH on one connection, received by a subscriber on another.</summary>
/// <remarks>
/// Redis listens on 127.0.0.1 at the port from VANTELO_REDIS_PORT (default 6379), started by hand. The durable Redis,
/// where a case has one, is a second Redis writing its append-only file (appendonly yes, appendfsync everysec: an
/// acknowledged SET survives Redis being killed, not its machine, as this server's default durability), at the port
/// from VANTELO_REDIS_AOF_PORT.
/// </remarks>
internal sealed class RedisSetPublish : IDisposable
{
    private readonly RespConnection publisher;
    private readonly RespConnection subscriber;
    private readonly string channel;

    public RedisSetPublish(string channel, int? port = null)
    {
        this.channel = channel;
        publisher = new RespConnection(port ?? Port);
        subscriber = new RespConnection(port ?? Port);
        subscriber.Send("SUBSCRIBE", channel);
        subscriber.Flush();
        subscriber.Read();
    }

    public static int Port => int.Parse(Environment.GetEnvironmentVariable("VANTELO_REDIS_PORT") ?? "6379", CultureInfo.InvariantCulture);

    /// <summary>The port of the Redis that keeps an append-only file; the case that needs it fails without it.</summary>
    public static int DurablePort => Environment.GetEnvironmentVariable("VANTELO_REDIS_AOF_PORT") is { Length: > 0 } text
        ? int.Parse(text, CultureInfo.InvariantCulture)
        : throw new InvalidOperationException("Set VANTELO_REDIS_AOF_PORT to a Redis started with --appendonly yes --appendfsync everysec.");

    /// <summary>One write: both replies read and the message received by the subscriber.</summary>
    public object? RoundTrip(long value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        publisher.Send("SET", "Bench/node", text);
        publisher.Send("PUBLISH", channel, text);
        publisher.Flush();
        publisher.Read();
        publisher.Read();
        return subscriber.Read();
    }

    public void Dispose()
    {
        publisher.Dispose();
        subscriber.Dispose();
    }
}
