using BenchmarkDotNet.Attributes;
using Vantelo.GameServer.Tables;

namespace Vantelo.Benchmarks.GameServer;

/// <summary>Bot-only hands at one six-seat table, every message written to the tree database, with and without SQLite underneath.</summary>
/// <remarks>The clock is fake and every wait one tick, so the figure is the server's own work per hand on one core.</remarks>
[MemoryDiagnoser]
public class BotTableBenchmarks
{
    private const int Hands = 50;

    private GameServerBench bench = null!;
    private NlhTable table = null!;

    [Params(false, true)]
    public bool Persistence { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new GameServerBench(Persistence);
        table = bench.Server.Seater.OpenBotTable(6);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>One operation is one hand, from "startgame" to "gameover".</summary>
    [Benchmark(OperationsPerInvoke = Hands)]
    public int SixSeatBotHands()
    {
        var target = table.HandsPlayed + Hands;
        while (table.HandsPlayed < target)
        {
            bench.Time.Advance(GameServerBench.Tick);
        }

        return table.HandsPlayed;
    }
}
