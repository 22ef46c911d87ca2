using System.Diagnostics.Metrics;

namespace Vantelo.Cluster.Monitoring;

/// <summary>What a node reports to its operator: players, tables, hands, store latency and history evictions.</summary>
/// <remarks>
/// The gauges read state the server keeps anyway when a scrape asks, so nothing on the game's hot path pays for them;
/// only the store's timings and the hand count are recorded as they happen (by <see cref="MeteredTreeStorage"/>).
/// </remarks>
public sealed class NodeMetrics : IDisposable
{
    /// <summary>The meter the exporter listens to.</summary>
    public const string MeterName = "Vantelo.Server";

    public const string PlayersName = "vantelo.players";
    public const string TablesName = "vantelo.tables";
    public const string HandsName = "vantelo.hands";
    public const string CommitName = "vantelo.store.commit.duration";
    public const string ReadName = "vantelo.store.read.duration";
    public const string EvictionsName = "vantelo.history.evictions";

    private readonly Meter meter = new(MeterName);
    private readonly Counter<long> hands;
    private readonly Histogram<double> commits;
    private readonly Histogram<double> reads;
    private Func<int> players = () => 0;
    private Func<int> tables = () => 0;
    private Func<long> evictions = () => 0;

    public NodeMetrics()
    {
        meter.CreateObservableGauge(PlayersName, () => players(), "{connection}", "Connections open on this node");
        meter.CreateObservableGauge(TablesName, () => tables(), "{table}", "Tables open on this node");
        meter.CreateObservableCounter(EvictionsName, () => evictions(), "{child}", "History children dropped from memory beyond the budget");
        hands = meter.CreateCounter<long>(HandsName, "{hand}", "Hands recorded by this node");
        commits = meter.CreateHistogram<double>(CommitName, "ms", "Time a batch of writes takes to be committed to the store");
        reads = meter.CreateHistogram<double>(ReadName, "ms", "Time a read the store answers takes (history not in memory)");
    }

    /// <summary>Where the gauges read from; set once the server's parts exist.</summary>
    public void Observe(Func<int> players, Func<int> tables, Func<long> evictions)
    {
        this.players = players;
        this.tables = tables;
        this.evictions = evictions;
    }

    internal void HandRecorded(long count) => hands.Add(count);

    internal void Committed(TimeSpan elapsed) => commits.Record(elapsed.TotalMilliseconds);

    internal void Read(TimeSpan elapsed) => reads.Record(elapsed.TotalMilliseconds);

    public void Dispose() => meter.Dispose();
}
