/*
 * Times single writes through the server's own access to the database, once per storage kind.
 * Setup opens the database and attaches a listener to Node; the set benchmark writes there and
 * returns what the listener last saw. The transaction uses Counter, a separate path, so it does
 * not go through that listener's node.
 */
using BenchmarkDotNet.Attributes;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.Backend;

/// <summary>Single-writer throughput: a set observed by one value listener, and an uncontended +1 transaction.</summary>
[MemoryDiagnoser]
public class TreeDbWriteBenchmarks
{
    private static readonly TreePath Node = TreePath.Parse("Bench/node");
    private static readonly TreePath Counter = TreePath.Parse("Bench/counter");

    private TreeDbBenchmarkDatabase? db;
    private TreeSubscription? listener;
    private long value;
    private long observed;

    [Params(TreeDbBenchmarkStore.Memory, TreeDbBenchmarkStore.Sqlite)]
    public TreeDbBenchmarkStore Store { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        db = new TreeDbBenchmarkDatabase(Store);
        // A missing or non-integer value is noted as 0.
        listener = db.Database.Server.ListenValue(Node, v => observed = v?.Long ?? 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        listener?.Dispose();
        db?.Dispose();
    }

    [Benchmark]
    public long SetWithOneListener()
    {
        // The value goes up on each call, so no write repeats the one before.
        db!.Database.Server.Set(Node, TreeValue.Of(++value));
        return observed;
    }

    /// <summary>
    /// A missing counter counts as 0, so the first transaction commits 1 and the next 2.
    /// </summary>
    [Benchmark]
    public TreeTransactionResult UncontendedTransaction() =>
        db!.Database.Server.RunTransaction(Counter, v => TreeTransactionStep.Commit(TreeValue.Of((v?.Long ?? 0) + 1)));
}
