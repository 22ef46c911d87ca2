using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vantelo.Benchmarks.Backend;
using Vantelo.Client.Network;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Benchmarks.Network;

/// <summary>One child added, until all 100 subscribed connections have its event, next to one PUBLISH to 100 Redis subscribers.</summary>
/// <remarks>
/// Redis as in <see cref="NetworkSetBenchmarks"/>. The p50/p99 of each are printed at the end of the run.
/// All 100 connections live in this one process, which a desktop never does: with a reader thread each
/// (<see cref="NetworkOptions.ReadOnOwnThread"/>, a desktop's setting) every garbage collection here walks 100 more
/// blocked stacks, some milliseconds per collection, so both settings are measured.
/// </remarks>
// The server executable runs with the server garbage collector (the web SDK's default), so the server here does too.
[GcServer(true)]
public class NetworkFanOutBenchmarks
{
    private const int Subscribers = 100;
    private const string Channel = "vantelo-fan-bench";
    private const string Stream = "Tables/Tables6P/bench/GamePlay";

    private readonly Percentiles redisTimes = new("redis PUBLISH to 100 subscribers");
    private readonly Percentiles durableRedisTimes = new("redis with its append-only file, SET + PUBLISH to 100 subscribers");
    private Percentiles networkTimes = null!;
    private readonly List<NetworkConnection> connections = [];
    private readonly List<RespConnection> redis = [];
    private LoopbackServer server = null!;
    private RespConnection publisher = null!;
    private RespConnection? durablePublisher;
    private readonly List<RespConnection> durableRedis = [];
    private TaskCompletionSource? allSeen;
    private int pendingCount;
    private long index;

    /// <summary>Whether each subscribed connection reads on a thread of its own or on the thread pool.</summary>
    [Params(true, false)]
    public bool OwnReaderThreads { get; set; }

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    [GlobalSetup(Target = nameof(RedisPublishTo100))]
    public async Task SetupRedisAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, () => RedisPublishTo100(), redisTimes);
    }

    [GlobalSetup(Target = nameof(DurableRedisSetPublishTo100))]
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
        await WarmUp.RunAsync(WarmUpTime, () => DurableRedisSetPublishTo100(), durableRedisTimes);
    }

    [GlobalSetup(Target = nameof(ChildAddedTo100Connections))]
    public async Task SetupNetworkAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, ChildAddedTo100Connections, networkTimes);
    }

    private async Task StartAsync()
    {
        networkTimes = new("child added to 100 connections" + (OwnReaderThreads ? " (reader thread each)" : " (read on the pool)"));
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
        publisher.Dispose();
        redis.ForEach(r => r.Dispose());
        durablePublisher?.Dispose();
        durableRedis.ForEach(r => r.Dispose());
        await server.DisposeAsync();
    }

    [Benchmark(Baseline = true)]
    public int RedisPublishTo100()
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
    public int DurableRedisSetPublishTo100()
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
    public async Task ChildAddedTo100Connections()
    {
        var started = Stopwatch.GetTimestamp();
        // Completed on the thread that read the last event, as the Redis side ends on the thread that read the last message.
        allSeen = new TaskCompletionSource();
        pendingCount = Subscribers;
        var key = "m" + (++index).ToString("D12", CultureInfo.InvariantCulture);
        server.Server.Backend.Database.Server.Set(Stream + "/" + key, TreeValue.Map(("index", TreeValue.Of(index))));
        await allSeen.Task;
        networkTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
    }
}
