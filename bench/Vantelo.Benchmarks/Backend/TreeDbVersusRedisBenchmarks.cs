using BenchmarkDotNet.Attributes;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.Backend;

/// <summary>A write that one listener sees: the tree database against Redis SET + PUBLISH with a subscriber, in one run.</summary>
/// <remarks>
/// Redis must be listening on 127.0.0.1 (port from VANTELO_REDIS_PORT, default 6379), started by hand, for example
/// <c>redis-server --port 6379 --bind 127.0.0.1 --save "" --appendonly no</c>. The Redis round trip counts the SET and
/// PUBLISH replies and the subscriber receiving the message; the tree database stores durably and calls its listener.
/// </remarks>
public class TreeDbVersusRedisBenchmarks
{
    private const string Channel = "vantelo-bench";
    private static readonly TreePath Node = TreePath.Parse("Bench/node");

    private TreeDbBenchmarkDatabase? sqlite;
    private TreeDbBenchmarkDatabase? memory;
    private readonly List<TreeSubscription> listeners = [];
    private RedisSetPublish? redis;
    private long value;
    private long observed;

    [GlobalSetup]
    public void Setup()
    {
        sqlite = new TreeDbBenchmarkDatabase(TreeDbBenchmarkStore.Sqlite);
        memory = new TreeDbBenchmarkDatabase(TreeDbBenchmarkStore.Memory);
        listeners.Add(sqlite.Database.Server.ListenValue(Node, v => observed = v?.Long ?? 0));
        listeners.Add(memory.Database.Server.ListenValue(Node, v => observed = v?.Long ?? 0));
        redis = new RedisSetPublish(Channel);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var listener in listeners)
        {
            listener.Dispose();
        }
        sqlite?.Dispose();
        memory?.Dispose();
        redis?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object? RedisSetPublish() => redis!.RoundTrip(++value);

    [Benchmark]
    public long TreeDbSqliteSetWithListener()
    {
        sqlite!.Database.Server.Set(Node, TreeValue.Of(++value));
        return observed;
    }

    [Benchmark]
    public long TreeDbMemorySetWithListener()
    {
        memory!.Database.Server.Set(Node, TreeValue.Of(++value));
        return observed;
    }
}
