using System.Globalization;

namespace Vantelo.Benchmarks.Backend;

/// <summary>The Redis baseline the tree database is measured against: SET and PUBLISH on one connection, received by a subscriber on another.</summary>
/// <remarks>Redis listens on 127.0.0.1 at the port from VANTELO_REDIS_PORT (default 6379), started by hand.</remarks>
internal sealed class RedisSetPublish : IDisposable
{
    private readonly RespConnection publisher;
    private readonly RespConnection subscriber;
    private readonly string channel;

    public RedisSetPublish(string channel)
    {
        this.channel = channel;
        publisher = new RespConnection(Port);
        subscriber = new RespConnection(Port);
        subscriber.Send("SUBSCRIBE", channel);
        subscriber.Flush();
        subscriber.Read();
    }

    public static int Port => int.Parse(Environment.GetEnvironmentVariable("VANTELO_REDIS_PORT") ?? "6379", CultureInfo.InvariantCulture);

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
