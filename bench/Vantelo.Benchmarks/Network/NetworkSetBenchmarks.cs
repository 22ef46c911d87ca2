using System.Diagnostics;
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Vantelo.Benchmarks.Backend;
using Vantelo.Client.Network;
using Vantelo.Protocol.Wire;

namespace Vantelo.Benchmarks.Network;

/// <summary>A set over the WebSocket, acknowledged and seen by the writer's own listener, next to Redis SET + PUBLISH.</summary>
/// <remarks>
/// The network cases await a run of <see cref="Burst"/> sets one after another, as a client awaiting its writes
/// does: each reply completes its request on the connection's network thread and the next set goes out from there.
/// Awaiting each set from the benchmark's own thread would add a thread wake-up per set that neither the
/// connection nor the Redis loop (which reads its replies on the calling thread) pays.
/// Redis must listen on 127.0.0.1 (port from VANTELO_REDIS_PORT, default 6379), started by hand, for example
/// <c>redis-server --port 6379 --bind 127.0.0.1 --save "" --appendonly no</c>; the durable Redis beside it as described at
/// <see cref="Backend.RedisSetPublish"/>.
/// </remarks>
// The server executable runs with the server garbage collector (the web SDK's default), so the server here does too.
[GcServer(true)]
public class NetworkSetBenchmarks
{
    private const string Channel = "vantelo-net-bench";
    private const string Node = "Tables/Tables6P/t1/UserAction/b0/bench";

    private Percentiles redisTimes = null!;
    private Percentiles durableRedisTimes = null!;
    private Percentiles setTimes = null!;
    private Percentiles seenTimes = null!;
    private LoopbackServer server = null!;
    private NetworkConnection connection = null!;
    private RedisSetPublish redis = null!;
    private RedisSetPublish? durableRedis;
    private TaskCompletionSource<long>? seen;
    private readonly ClientWebSocket raw = new();
    private readonly byte[] rawBuffer = new byte[64 * 1024];
    private long value;

    /// <summary>Sets awaited in a row per network invocation.</summary>
    public const int Burst = 64;

    /// <summary>Whether the server stores the tree durably (SQLite, or PostgreSQL: see DurableStore) or in memory, to tell storage from transport.</summary>
    [Params(true, false)]
    public bool Durable { get; set; }

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    [GlobalSetup(Target = nameof(RedisSetPublish))]
    public async Task SetupRedisAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, () => RedisSetPublish(), redisTimes);
    }

    [GlobalSetup(Target = nameof(DurableRedisSetPublish))]
    public async Task SetupDurableRedisAsync()
    {
        await StartAsync();
        durableRedis = new RedisSetPublish(Channel, Backend.RedisSetPublish.DurablePort);
        await WarmUp.RunAsync(WarmUpTime, () => DurableRedisSetPublish(), durableRedisTimes);
    }

    [GlobalSetup(Target = nameof(BareSocketSet))]
    public async Task SetupBareSocketAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, BareSocketSet);
    }

    [GlobalSetup(Target = nameof(NetworkSet))]
    public async Task SetupNetworkSetAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, NetworkSet, setTimes);
    }

    [GlobalSetup(Target = nameof(NetworkSetSeenByListener))]
    public async Task SetupSeenAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, NetworkSetSeenByListener, seenTimes);
    }

    private async Task StartAsync()
    {
        var store = Durable ? " (" + DurableStore.Name + ")" : " (memory)";
        redisTimes = new("redis SET+PUBLISH+subscriber");
        durableRedisTimes = new("redis with its append-only file, SET+PUBLISH+subscriber");
        setTimes = new("network set acknowledged" + store);
        seenTimes = new("network set acknowledged and seen by a listener" + store);
        server = await LoopbackServer.StartAsync(o => o with { TreeInMemory = !Durable });
        connection = await server.ConnectAsync("b0");
        connection.Listen(
            id => new WireMessage { Type = WireProtocol.Listen, Listener = id, Path = Node, Key = WireProtocol.ValueKind },
            m => seen?.TrySetResult(m.Value?.Long ?? 0));
        await raw.ConnectAsync(new Uri(server.Server.SocketAddress, WireProtocol.SocketPath), CancellationToken.None);
        await raw.SendAsync(WireCodec.Encode(new WireMessage { Type = WireProtocol.Hello, Id = 1, Version = WireProtocol.Version, Token = server.Server.Backend.Tokens.Issue("b0") }), WebSocketMessageType.Text, true, CancellationToken.None);
        await raw.ReceiveAsync(rawBuffer, CancellationToken.None);
        redis = new RedisSetPublish(Channel);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        redisTimes.Print();
        durableRedisTimes.Print();
        setTimes.Print();
        seenTimes.Print();
        redis.Dispose();
        durableRedis?.Dispose();
        raw.Abort();
        raw.Dispose();
        await server.DisposeAsync();
    }

    [Benchmark(Baseline = true)]
    public object? RedisSetPublish()
    {
        var started = Stopwatch.GetTimestamp();
        var reply = redis.RoundTrip(++value);
        redisTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        return reply;
    }

    /// <summary>The same on a Redis that keeps its writes in an append-only file: durable as this server's default.</summary>
    [Benchmark]
    public object? DurableRedisSetPublish()
    {
        var started = Stopwatch.GetTimestamp();
        var reply = durableRedis!.RoundTrip(++value);
        durableRedisTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        return reply;
    }

    /// <summary>The same set from a bare socket, to tell the server's part from the client connection's.</summary>
    [Benchmark(OperationsPerInvoke = Burst)]
    public async Task<int> BareSocketSet()
    {
        var count = 0;
        for (var i = 0; i < Burst; i++)
        {
            var next = ++value;
            await raw.SendAsync(WireCodec.Encode(LoopbackServer.Set(next, Node, next)), WebSocketMessageType.Text, true, CancellationToken.None);
            var result = await raw.ReceiveAsync(rawBuffer, CancellationToken.None);
            count += result.Count;
        }
        return count;
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public async Task<WireMessage?> NetworkSet()
    {
        WireMessage? reply = null;
        for (var i = 0; i < Burst; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var next = ++value;
            reply = await connection.RequestAsync(id => LoopbackServer.Set(id, Node, next), resendable: false);
            setTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        }
        return reply;
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public async Task<long> NetworkSetSeenByListener()
    {
        long observed = 0;
        for (var i = 0; i < Burst; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var next = ++value;
            // Completed where the event is read, as the connection completes replies.
            seen = new TaskCompletionSource<long>();
            await connection.RequestAsync(id => LoopbackServer.Set(id, Node, next), resendable: false);
            observed = await seen.Task;
            seenTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        }
        return observed;
    }
}
