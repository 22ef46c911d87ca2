using BenchmarkDotNet.Attributes;
using Vantelo.GameServer.Tables;

namespace Vantelo.Benchmarks.GameServer;

/// <summary>Bot-only hands at six-seat tables, every message written to the tree database, with and without SQLite underneath.</summary>
/// <remarks>
/// The clock is fake and every wait one millisecond, so the figure is the server's own work per hand on one core. With
/// 100 or 1,000 tables, one commit carries the messages of many tables' actions, as on a busy server; the last tick may
/// finish a few hands beyond the target (the tables whose hand ends in that millisecond, a few percent at 1,000 tables).
/// Hands per CPU-second and resident memory for 1, 100 and 1,000 tables come from the start-up probe's --scale run.
/// </remarks>
[MemoryDiagnoser]
public class BotTableBenchmarks
{
    private GameServerBench bench = null!;
    private List<NlhTable> tables = null!;

    [Params(false, true)]
    public bool Persistence { get; set; }

    [Params(1, 100, 1000)]
    public int Tables { get; set; }

    private const int HandsPerInvoke = 1000;

    [GlobalSetup]
    public void Setup()
    {
        bench = new GameServerBench(Persistence);
        tables = [.. Enumerable.Range(0, Tables).Select(_ => bench.Server.Seater.OpenBotTable(6))];
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>One operation is one hand, from "startgame" to "gameover".</summary>
    [Benchmark(OperationsPerInvoke = HandsPerInvoke)]
    public int SixSeatBotHands()
    {
        var target = tables.Sum(t => t.HandsPlayed) + HandsPerInvoke;
        while (tables.Sum(t => t.HandsPlayed) < target)
        {
            bench.Time.Advance(GameServerBench.Tick);
        }

        return target;
    }
}
