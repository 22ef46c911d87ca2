using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vantelo.Backend.TreeDb;
using Vantelo.Benchmarks.Backend;
using Vantelo.Client.Network;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Benchmarks.Network;

/// <summary>One child added, until all subscribed connections have its event, next to one PUBLISH to as many Redis subscribers.</summary>
/// <remarks>
/// Redis as in <see cref="NetworkSetBenchmarks"/>. The p50/p99 of each are printed at the end of the run.
/// All the connections live in this one process, which a desktop never does: with a reader thread each
/// (<see cref="NetworkOptions.ReadOnOwnThread"/>, a desktop's setting) every garbage collection here walks one more
/// blocked stack per connection, some milliseconds per collection, so both settings are measured. 500 listeners is the size of a
/// busy table's audience plus the lobby's watchers, where the tail (p99) is what a player feels.
/// </remarks>
// The server executable runs with the server garbage collector (the web SDK's default), so the server here does too.
[GcServer(true)]
public class NetworkFanOutBenchmarks
{
    private const string Channel = "vantelo-fan-bench";
    private const string Stream = "Tables/Tables6P/bench/GamePlay";

    private Percentiles redisTimes = null!;
    private Percentiles durableRedisTimes = null!;
    private Percentiles networkTimes = null!;
    private Percentiles behindTimes = null!;
    private readonly List<NetworkConnection> connections = [];
    private readonly List<RespConnection> redis = [];
    private LoopbackServer server = null!;
    private RespConnection publisher = null!;
    private RespConnection? durablePublisher;
    private readonly List<RespConnection> durableRedis = [];
    private TaskCompletionSource? allSeen;
    private long allocatedAfterWarmUp;
    private long deliveries;
    private int pendingCount;
    private long index;

    /// <summary>Whether each subscribed connection reads on a thread of its own or on the thread pool.</summary>
    [Params(true, false)]
    public bool OwnReaderThreads { get; set; }

    /// <summary>How many connections (and Redis subscribers) listen.</summary>
    [Params(100, 500)]
    public int Subscribers { get; set; }

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    [GlobalSetup(Target = nameof(RedisPublish))]
    public async Task SetupRedisAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, () => RedisPublish(), redisTimes);
    }

    [GlobalSetup(Target = nameof(DurableRedisSetPublish))]
    public async Task SetupDurableRedisAsync()
    {
        await StartAsync();
        durablePublisher = new RespConnection(RedisSetPublish.DurablePort);
        for (var i = 0; i < Subscribers; i++)
        {
            var subscriber = new RespConnection(RedisSetPublish.DurablePort);
            subscriber.Send("SUBSCRIBE", Channel);
            subscriber.Flush();
            subscriber.Read();
            durableRedis.Add(subscriber);
        }
        await WarmUp.RunAsync(WarmUpTime, () => DurableRedisSetPublish(), durableRedisTimes);
    }

    [GlobalSetup(Target = nameof(ChildAddedToConnections))]
    public async Task SetupNetworkAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, ChildAddedToConnections, networkTimes);
        allocatedAfterWarmUp = GC.GetTotalAllocatedBytes(precise: true);
        deliveries = 0;
    }

    [GlobalSetup(Target = nameof(ChildAddedBehindToConnections))]
    public async Task SetupBehindAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, ChildAddedBehindToConnections, behindTimes);
    }

    private async Task StartAsync()
    {
        var count = Subscribers.ToString(CultureInfo.InvariantCulture);
        redisTimes = new("redis PUBLISH to " + count + " subscribers");
        durableRedisTimes = new("redis with its append-only file, SET + PUBLISH to " + count + " subscribers");
        networkTimes = new("child added to " + count + " connections" + (OwnReaderThreads ? " (reader thread each)" : " (read on the pool)"));
        behindTimes = new("child added behind, as the game server writes, to " + count + " connections" + (OwnReaderThreads ? " (reader thread each)" : " (read on the pool)"));
        server = await LoopbackServer.StartAsync();
        for (var i = 0; i < Subscribers; i++)
        {
            var connection = await server.ConnectAsync("f" + i.ToString(CultureInfo.InvariantCulture), new NetworkOptions { ReadOnOwnThread = OwnReaderThreads });
            var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            connection.Listen(
                id => new WireMessage { Type = WireProtocol.Listen, Listener = id, Path = Stream, Key = WireProtocol.ChildKind },
                m =>
                {
                    if (m.Key == "ready")
                    {
                        listening.TrySetResult();
                    }
                    else if (Interlocked.Decrement(ref pendingCount) == 0)
                    {
                        allSeen?.TrySetResult();
                    }
                });
            connections.Add(connection);
            server.Server.Backend.Database.Server.Set(Stream + "/ready", TreeValue.Of(0L));
            await listening.Task.WaitAsync(TimeSpan.FromSeconds(10));
            server.Server.Backend.Database.Server.Remove(Stream + "/ready");
        }
        publisher = new RespConnection(LoopbackServer.RedisPort);
        for (var i = 0; i < Subscribers; i++)
        {
            var subscriber = new RespConnection(LoopbackServer.RedisPort);
            subscriber.Send("SUBSCRIBE", Channel);
            subscriber.Flush();
            subscriber.Read();
            redis.Add(subscriber);
        }
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        redisTimes.Print();
        durableRedisTimes.Print();
        networkTimes.Print();
        behindTimes.Print();
        if (deliveries > 0)
        {
            // Both ends live in this process: the server's encoding and sending, and each connection's reading and decoding.
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - allocatedAfterWarmUp;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// child added to {Subscribers} connections: {bytes / (double)deliveries:0} B allocated per delivery, server and client side together"));
        }
        publisher.Dispose();
        redis.ForEach(r => r.Dispose());
        durablePublisher?.Dispose();
        durableRedis.ForEach(r => r.Dispose());
        await server.DisposeAsync();
    }

    [Benchmark(Baseline = true)]
    public int RedisPublish()
    {
        var started = Stopwatch.GetTimestamp();
        publisher.Send("PUBLISH", Channel, (++index).ToString(CultureInfo.InvariantCulture));
        publisher.Flush();
        publisher.Read();
        foreach (var subscriber in redis)
        {
            subscriber.Read();
        }
        redisTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        return redis.Count;
    }

    /// <summary>Like for like with the child added, which the server stores first: the value kept in an append-only file, then published.</summary>
    [Benchmark]
    public int DurableRedisSetPublish()
    {
        var started = Stopwatch.GetTimestamp();
        var text = (++index).ToString(CultureInfo.InvariantCulture);
        durablePublisher!.Send("SET", "Bench/fan", text);
        durablePublisher.Send("PUBLISH", Channel, text);
        durablePublisher.Flush();
        durablePublisher.Read();
        durablePublisher.Read();
        foreach (var subscriber in durableRedis)
        {
            subscriber.Read();
        }
        durableRedisTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        return durableRedis.Count;
    }

    [Benchmark]
    public async Task ChildAddedToConnections()
    {
        var started = Stopwatch.GetTimestamp();
        var collections = GC.CollectionCount(0);
        // Completed on the thread that read the last event, as the Redis side ends on the thread that read the last message.
        allSeen = new TaskCompletionSource();
        pendingCount = Subscribers;
        var key = "m" + (++index).ToString("D12", CultureInfo.InvariantCulture);
        server.Server.Backend.Database.Server.Set(Stream + "/" + key, TreeValue.Map(("index", TreeValue.Of(index))));
        await allSeen.Task;
        networkTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds, GC.CollectionCount(0) != collections);
        deliveries += Subscribers;
    }

    /// <summary>The same child written as the game server writes its tables' streams: announced at once, the store taking it behind.</summary>
    [Benchmark]
    public async Task ChildAddedBehindToConnections()
    {
        var started = Stopwatch.GetTimestamp();
        var collections = GC.CollectionCount(0);
        allSeen = new TaskCompletionSource();
        pendingCount = Subscribers;
        var key = "m" + (++index).ToString("D12", CultureInfo.InvariantCulture);
        server.Server.Backend.Database.Server.WriteBehind([new TreeWrite(TreePath.Parse(Stream + "/" + key), TreeValue.Map(("index", TreeValue.Of(index))))]);
        await allSeen.Task;
        behindTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds, GC.CollectionCount(0) != collections);
    }
}
