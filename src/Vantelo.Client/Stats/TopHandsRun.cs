using System.Globalization;

namespace Vantelo.Client.Stats;

/// <summary>One count of the user's top hands: its own counts and receiver, so a newer run never mixes with an older one's late answers.</summary>
/// <remarks>
/// A hand whose percentile cannot be computed (no seat, no distribution, nobody else, a failed read) counts in the total
/// only: it is not known to be a top hand. Only the newest run reports; a superseded run's answers are dropped.
/// </remarks>
public sealed class TopHandsRun
{
    /// <summary>The lowest percentile that makes a top hand.</summary>
    public const double TopPercentile = 80;

    private readonly Action<string>? callback;
    private readonly Func<TopHandsRun, bool> isCurrent;
    private long listed;
    private bool allListed;

    internal TopHandsRun(Action<string>? callback, Func<TopHandsRun, bool> isCurrent)
    {
        this.callback = callback;
        this.isCurrent = isCurrent;
    }

    /// <summary>Hands counted as top hands so far.</summary>
    public long TopCount { get; private set; }

    /// <summary>Hands counted so far.</summary>
    public long TotalCount { get; private set; }

    /// <summary>Whether every hand is listed and counted: the last text was the final one.</summary>
    public bool IsFinished => allListed && TotalCount == listed;

    public string Text => TopCount.ToString(CultureInfo.InvariantCulture) + "/" + TotalCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>A hand whose percentile was asked for (or is about to be counted).</summary>
    internal void Listed() => listed++;

    /// <summary>No more hands will be listed.</summary>
    internal void ListingEnded() => allListed = true;

    internal void Counted(double percentile)
    {
        if (percentile >= TopPercentile)
        {
            TopCount++;
        }
        TotalCount++;
        Report();
    }

    internal void NotAvailable()
    {
        TotalCount++;
        Report();
    }

    /// <summary>The user has no hands at all.</summary>
    internal void NoHands()
    {
        if (isCurrent(this))
        {
            callback?.Invoke(VanteloStatsService.NoValueText);
        }
    }

    private void Report()
    {
        if (isCurrent(this))
        {
            callback?.Invoke(Text);
        }
    }
}
