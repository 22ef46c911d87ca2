using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Vantelo.Benchmarks.Backend;
using Vantelo.Client.Network;
using Vantelo.Protocol.Wire;

namespace Vantelo.Benchmarks.Network;

/// <summary>An ordinary client's set round trips while 20 other connections flood the server with writes.</summary>
/// <remarks>
/// Each invocation is one flood: every flooder writes <see cref="WritesPerFlooder"/> sets to its own node, many frames
/// per segment (<see cref="FloodClient"/>), reading the replies as they come, while the ordinary client awaits one set at a time,
/// <see cref="Pause"/> apart, as a desktop at a table does. The printed percentiles are that client's round trips
/// during the floods; the summary's time is how long a flood took. <see cref="FramesPerTurn"/> 0 is a server whose
/// connections never give up their thread to the others, as before the fairness change.
/// </remarks>
[Config(typeof(Machines))]
public class NetworkFloodBenchmarks
{
    /// <summary>This machine, and the same process told it has 4 cores: the thread pool starts with one thread per core.</summary>
    private sealed class Machines : ManualConfig
    {
        public Machines()
        {
            // The server executable runs with the server garbage collector (the web SDK's default), so the server here does too.
            var flood = Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(5)
                .WithInvocationCount(1).WithUnrollFactor(1).WithGcServer(true);
            AddJob(flood.WithId("all cores"));
            AddJob(flood.WithEnvironmentVariable("DOTNET_PROCESSOR_COUNT", "4").WithId("4 cores"));
        }
    }

    public const int Flooders = 20;
    public const int WritesPerFlooder = 5_000;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(2);

    private Percentiles roundTrips = null!;
    private LoopbackServer server = null!;
    private NetworkConnection client = null!;
    private readonly List<FloodClient> flooders = [];
    private readonly List<byte[][]> floods = [];
    private long value;

    /// <summary>The server's <c>FramesPerTurn</c>: 0 never yields (before the change), 16 is the default.</summary>
    [Params(0, 16)]
    public int FramesPerTurn { get; set; }

    [Params(true, false)]
    public bool Durable { get; set; }

    [GlobalSetup]
    public async Task SetupAsync()
    {
        var store = Durable ? " (" + DurableStore.Name + ")" : " (memory)";
        roundTrips = new("set round trip of an ordinary client during a flood, " + Environment.ProcessorCount + " cores, frames per turn " + FramesPerTurn + store);
        server = await LoopbackServer.StartAsync(o => o with { TreeInMemory = !Durable, FramesPerTurn = FramesPerTurn });
        client = await server.ConnectAsync("c0");
        for (var f = 0; f < Flooders; f++)
        {
            flooders.Add(await FloodClient.ConnectAsync(server.Server.SocketAddress, server.Server.Backend.Tokens.Issue("f" + f)));
            var node = "Tables/Tables6P/t1/UserAction/f" + f + "/flood";
            floods.Add([.. Enumerable.Range(0, WritesPerFlooder).Select(i => WireCodec.Encode(LoopbackServer.Set(i + 2, node, i)))]);
        }
        // The ordinary client's path compiled before the first flood.
        await WarmUp.RunAsync(TimeSpan.FromSeconds(2), SetAsync, roundTrips);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        roundTrips.Print();
        foreach (var flooder in flooders)
        {
            flooder.Dispose();
        }
        await server.DisposeAsync();
    }

    [Benchmark]
    public async Task<int> Flood()
    {
        var all = Task.WhenAll(flooders.Select((flooder, f) => Task.Run(() => flooder.FloodAsync(floods[f]))));
        var trips = 0;
        while (!all.IsCompleted)
        {
            var collections = GC.CollectionCount(0);
            var started = Stopwatch.GetTimestamp();
            await SetAsync();
            roundTrips.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds, GC.CollectionCount(0) != collections);
            trips++;
            await Task.Delay(Pause);
        }
        await all;
        return trips;
    }

    private Task SetAsync()
    {
        var next = Interlocked.Increment(ref value);
        return client.RequestAsync(id => LoopbackServer.Set(id, "Tables/Tables6P/t1/UserAction/c0/flood", next), resendable: false);
    }
}
