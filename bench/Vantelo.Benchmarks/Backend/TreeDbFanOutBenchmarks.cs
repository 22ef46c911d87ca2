using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.Backend;

/// <summary>One pushed chat message reaching 100 child-added listeners (one session each), with per-listener latency.</summary>
/// <remarks>
/// Each listener notes the time from the push's start to its own call in a ring of the latest 2^20 calls (so warm-up
/// and pilot runs fall out of it); cleanup prints the p50 and p99 of those.
/// </remarks>
[MemoryDiagnoser]
public class TreeDbFanOutBenchmarks
{
    private const int Listeners = 100;
    private static readonly TreePath Chat = TreePath.Parse("Tables/Tables6P/t1/Chat");

    private readonly List<TreeSession> sessions = [];
    private readonly List<TreeSubscription> subscriptions = [];
    private readonly long[] latencies = new long[1 << 20];
    private long deliveries;
    private TreeDbBenchmarkDatabase? db;
    private long pushStarted;
    private long sequence;

    [Params(TreeDbBenchmarkStore.Memory, TreeDbBenchmarkStore.Sqlite)]
    public TreeDbBenchmarkStore Store { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        db = new TreeDbBenchmarkDatabase(Store);
        var query = TreeQuery.ByChild("timestamp").StartingAt(TreeValue.Of(0L));
        for (var i = 0; i < Listeners; i++)
        {
            var session = db.Database.OpenSession(TreeIdentity.User("u" + i.ToString(CultureInfo.InvariantCulture)));
            sessions.Add(session);
            subscriptions.Add(session.ListenChildAdded(Chat, query, _ =>
                latencies[deliveries++ & (latencies.Length - 1)] = Stopwatch.GetTimestamp() - pushStarted));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var kept = (int)Math.Min(deliveries, latencies.Length);
        if (kept > 0)
        {
            var sample = latencies[..kept];
            Array.Sort(sample);
            double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// fan-out {Store}: {deliveries} deliveries, latest {kept}: listener latency p50 {Micros(sample[kept / 2]):0.0} us, p99 {Micros(sample[(int)(kept * 0.99)]):0.0} us"));
        }
        foreach (var subscription in subscriptions)
        {
            subscription.Dispose();
        }
        foreach (var session in sessions)
        {
            session.Dispose();
        }
        db?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void PushToHundredListeners()
    {
        var message = TreeValue.Map(("data", TreeValue.Of("Hello")), ("from", TreeValue.Of("One")), ("timestamp", TreeValue.Of(++sequence)))!;
        pushStarted = Stopwatch.GetTimestamp();
        db!.Database.Server.Push(Chat, message);
    }
}
