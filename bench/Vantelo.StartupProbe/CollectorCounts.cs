using System.Globalization;

namespace Vantelo.StartupProbe;

/// <summary>The collector's running totals: bytes allocated, time paused, collections of each generation.</summary>
/// <remarks>Taken each second beside the hands, so a report can say how much of a hand's cost is the collector's.</remarks>
internal readonly record struct CollectorCounts(long AllocatedBytes, TimeSpan Paused, int Gen0, int Gen1, int Gen2)
{
    public static CollectorCounts Now() => new(
        GC.GetTotalAllocatedBytes(precise: false), GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public static CollectorCounts operator -(CollectorCounts a, CollectorCounts b) => new(
        a.AllocatedBytes - b.AllocatedBytes, a.Paused - b.Paused, a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2);

    /// <summary>"allocated-MB pause-ms gen0 gen1 gen2", as the child writes it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{AllocatedBytes >> 20} {Paused.TotalMilliseconds:0} {Gen0} {Gen1} {Gen2}");
}
