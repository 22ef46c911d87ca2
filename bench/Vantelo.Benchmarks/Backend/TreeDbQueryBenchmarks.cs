/*
 * Compares two ways to read the ten highest scores from a board of 10 000 children kept in memory.
 * Setup fills the board once and both benchmarks only read it, so they share one database and one
 * query object. The baseline fetches the whole board and evaluates the query over it; the other
 * hands the same query to the database.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.Backend;

/// <summary>The leaderboard read "last 10 by score" over 10 000 children: from the index, and by sorting everything.</summary>
[MemoryDiagnoser]
public class TreeDbQueryBenchmarks
{
    private static readonly TreePath Board = TreePath.Parse("LeaderboardNew/AllTime");
    private static readonly TreeQuery LastTen = TreeQuery.ByChild("score").LastN(10);

    private TreeDatabase? db;

    [GlobalSetup]
    public void Setup()
    {
        db = TreeDatabase.CreateInMemory(TimeProvider.System, GameTreeOptions.Default);
        var rows = new List<KeyValuePair<string, TreeValue?>>();
        for (var i = 0; i < 10_000; i++)
        {
            // Distinct for each row, since 100 003 is prime and larger than the row count, and out
            // of key order: u12 gets 95028, u13 wraps round to 2944.
            var score = (i * 7919L) % 100_003;
            rows.Add(new("u" + i.ToString(CultureInfo.InvariantCulture), TreeValue.Map(("score", TreeValue.Of(score)), ("display", TreeValue.Of("Player")))));
        }
        db.Server.Update(Board, rows);
        // Querying once here keeps any first-call work out of the measured runs.
        db.Server.Query(Board, LastTen);
    }

    [GlobalCleanup]
    public void Cleanup() => db?.Dispose();

    [Benchmark(Baseline = true)]
    public IReadOnlyList<TreeChild> LastTenByScoreFullSort() => LastTen.Evaluate(db!.Server.Get(Board));

    [Benchmark]
    public IReadOnlyList<TreeChild> LastTenByScoreIndexed() => db!.Server.Query(Board, LastTen);
}
