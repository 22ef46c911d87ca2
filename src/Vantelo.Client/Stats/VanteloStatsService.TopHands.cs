using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats;

public static partial class VanteloStatsService
{
    /// <summary>Hand index entries read per page: the index is walked in key order, never read whole at once.</summary>
    public const int TopHandsPage = 200;

    public const string TopHandsFaultedLog = "Getting Top Hands task faulted or cancelled";
    public const string EmptyHandsLog = "Empty NLH Hands branch. Please play more hands";
    public const string TopHandsSucceededLog = "Getting NLH Hands task succeeded. Processing for Top Hands";
    public const string HandSeatFetchLogPrefix = "HandSeatID exists. Fetching for ";

    private static TopHandsRun? topHandsRun;

    /// <summary>Top hands counted in the newest run.</summary>
    public static long topHandsCount => topHandsRun?.TopCount ?? 0;

    /// <summary>Hands counted in the newest run.</summary>
    public static long totalHandsCount => topHandsRun?.TotalCount ?? 0;

    /// <summary>Counts the user's hands at the 80th percentile or above: "top/total" after every answer, "-" when he has none.</summary>
    /// <returns>The run, which reports only while it is the newest.</returns>
    public static TopHandsRun GetTopHands(Action<string>? callback)
    {
        var run = new TopHandsRun(callback, r => ReferenceEquals(topHandsRun, r));
        topHandsRun = run;
        ReadPage(run, null);
        return run;
    }

    /// <summary>Drops the newest run, so its late answers report nothing (a sign-out, a test's end).</summary>
    public static void ResetTopHands() => topHandsRun = null;

    private static void ReadPage(TopHandsRun run, string? after)
    {
        var query = Hands().OrderByKey();
        // A page starts at the last key of the previous one, which it repeats.
        query = after is null ? query.LimitToFirst(TopHandsPage) : query.StartAt(TreeValue.Of(after)).LimitToFirst(TopHandsPage + 1);
        query.GetValueAsync().OnEnd(new CompletionLog(TopHandsFaultedLog) { LogsMessage = false }, null, snapshot =>
        {
            if (!ReferenceEquals(topHandsRun, run))
            {
                return;
            }
            var page = snapshot.Children.Where(c => c.Key is not null && !string.Equals(c.Key, after, StringComparison.Ordinal)).ToList();
            if (after is null)
            {
                if (page.Count == 0)
                {
                    Log.Info(EmptyHandsLog);
                    run.ListingEnded();
                    run.NoHands();
                    return;
                }
                Log.Info(TopHandsSucceededLog);
            }
            foreach (var hand in page)
            {
                CountHand(run, hand);
            }
            if (page.Count < TopHandsPage)
            {
                run.ListingEnded();
                return;
            }
            ReadPage(run, page[^1].Key);
        });
    }

    private static void CountHand(TopHandsRun run, IDataSnapshot hand)
    {
        run.Listed();
        var record = hand.Value;
        if (record?.Child(HandIndexEntry.SeatKey) is not { Kind: TreeKind.Text } seat || Number(record, ScoreKey) is not { } score)
        {
            run.NotAvailable();
            return;
        }
        var handSeatID = TablePaths.HandSeatId(hand.Key!, seat.Text);
        Log.Info(HandSeatFetchLogPrefix + handSeatID);
        GetNLHScorePercentile(handSeatID, score, result => run.Counted(Number(result, PercentileKey) ?? 0), run.NotAvailable);
    }
}
