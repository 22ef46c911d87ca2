/*
 * Rebuilds precomputed tables and compares them with the stored ones, so a change to a builder or
 * to the data shows up as a mismatch. The hand evaluator tables are rebuilt in full, while the
 * preflop equity table is sampled at three entries because each takes 200,000 trials. The
 * remaining test checks that the table file reader rejects altered input.
 */
using Vantelo.Poker.Bots;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class GeneratedTablesTests
{
    [Fact]
    public void EmbeddedEvaluatorTablesAreThoseTheBuilderMakes()
    {
        // The buffers take their lengths from the loaded tables. Build fills them and returns the
        // multiplier that belongs with them.
        var offsets = new ushort[EvaluatorTables.RowOffsets.Length];
        var ranks = new ushort[EvaluatorTables.RankValues.Length];
        var flushes = new ushort[EvaluatorTables.FlushValues.Length];

        var multiplier = EvaluatorTables.Build(offsets, ranks, flushes);

        using var embedded = typeof(HandEvaluator).Assembly.GetManifestResourceStream(EvaluatorTables.ResourceName);
        // Shows that the tables are present as a resource, which equal values alone would not
        // prove.
        Assert.NotNull(embedded);
        Assert.Equal(multiplier, EvaluatorTables.Multiplier);
        Assert.Equal(offsets, EvaluatorTables.RowOffsets.ToArray());
        Assert.Equal(ranks, EvaluatorTables.RankValues.ToArray());
        Assert.Equal(flushes, EvaluatorTables.FlushValues.ToArray());
        // Keeps the written file under 1 MiB.
        Assert.True(EvaluatorTableFile.Write(multiplier, offsets, ranks, flushes).Length < 1 << 20);
    }

    [Fact]
    public void DamagedTableFilesAreRefused()
    {
        var bytes = EvaluatorTableFile.Write(1, new ushort[4], new ushort[4], new ushort[4]);
        // One buffer serves as all three targets, since only the success flag matters here.
        var sink = new ushort[4];

        // The intact file must be read first, or the refusals below would prove nothing.
        Assert.True(EvaluatorTableFile.TryRead(new MemoryStream(bytes), sink, sink, sink, out _));
        Assert.False(EvaluatorTableFile.TryRead(new MemoryStream(bytes[..^1]), sink, sink, sink, out _));
        Assert.False(EvaluatorTableFile.TryRead(new MemoryStream([.. bytes, 0]), sink, sink, sink, out _));
        // Flips a single bit in the first byte while the length stays right.
        bytes[0] ^= 1;
        Assert.False(EvaluatorTableFile.TryRead(new MemoryStream(bytes), sink, sink, sink, out _));
    }

    [Theory]
    [InlineData(168, 1)]
    [InlineData(5, 1)]
    [InlineData(12 * 13 + 11, 3)]
    public void PreflopTableEntriesAreReproducedFromTheirSeeds(int kind, int opponents)
    {
        const int trials = 200_000;
        const ulong firstSeed = 0x0BAD_5EED;
        // Entries lie in blocks by opponent count: with 169 kinds, kind 167 against 3 opponents is
        // 2 × 169 + 167 = 505.
        var index = ((opponents - 1) * PreflopEquity.Kinds) + kind;

        // Each entry has its own seed, offset by its index, so one can be recomputed without the
        // others before it.
        var value = PreflopEquity.Compute(kind, opponents, trials, firstSeed + (ulong)index);

        Assert.Equal(PreflopEquity.MaxOpponents * PreflopEquity.Kinds, PreflopEquityTable.Values.Length);
        Assert.Equal(value, PreflopEquityTable.Values[index], 0.00006);
        // Exact this time: the lookup must return the stored entry itself, which also checks that
        // Representative leads back to the same kind.
        Assert.Equal(PreflopEquityTable.Values[index], PreflopEquity.Of(PreflopEquity.Representative(kind), opponents));
    }
}
