using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats;

/// <summary>Statistics computed from the backend tree; the table asks here for the percentile of the user's score on a hand.</summary>
public static partial class VanteloStatsService
{
    public const string ScoreKey = "score";
    public const string HandSeatIdKey = "handSeatID";
    public const string PercentileKey = "percentile";

    public const string FetchFaultedLogPrefix = "Fetching NLH Hand score counts for id = ";
    public const string FetchFaultedLogSuffix = " faulted or cancelled";
    public const string NoCountsLog = "NLH Hand score counts does not exist for this hand";
    public const string PercentileLogPrefix = "Percentile score for hand = ";
    public const string PercentileLogMiddle = " is ";

    /// <summary>Ranks <paramref name="myScore"/> against everybody who played the same seat of the same hand.</summary>
    /// <remarks>The callback receives {"score", "handSeatID", "percentile"}; fewer than two results, nothing stored or a failed read are not available.</remarks>
    public static void GetNLHScorePercentile(string handSeatID, double myScore, Action<TreeValue>? callback, Action? notAvailableCallback)
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        var log = new CompletionLog(FetchFaultedLogPrefix + handSeatID + FetchFaultedLogSuffix) { LogsMessage = false };
        database.GetReference(TablePaths.ScoreCounts(handSeatID)).GetValueAsync().OnEnd(log, _ => notAvailableCallback?.Invoke(), snapshot =>
        {
            if (snapshot.Value is not { IsMap: true } counts)
            {
                Log.Error(NoCountsLog);
                notAvailableCallback?.Invoke();
                return;
            }
            if (Percentile(counts, myScore) is not { } percentile)
            {
                notAvailableCallback?.Invoke();
                return;
            }
            Log.Info(PercentileLogPrefix + handSeatID + PercentileLogMiddle + percentile.ToString("0.##", CultureInfo.InvariantCulture) + "%");
            callback?.Invoke(TreeValue.Map(
                (ScoreKey, TreeValue.Of(myScore)),
                (HandSeatIdKey, TreeValue.Of(handSeatID)),
                (PercentileKey, TreeValue.Of(percentile)))!);
        });
    }

    /// <summary>The share of the other results strictly below <paramref name="myScore"/>, 0 to 100; null when nobody else played the position.</summary>
    /// <remarks>
    /// The player's own result is normally in the distribution: one entry equal to his score is taken out of the divisor,
    /// and only when it is there, since the server may not have counted it yet. Keys are read in double precision ("33e-1"
    /// read as a float lies below 3.3 and would count the player below himself).
    /// </remarks>
    public static double? Percentile(TreeValue counts, double myScore)
    {
        ArgumentNullException.ThrowIfNull(counts);
        long total = 0;
        long below = 0;
        var ownCounted = false;
        foreach (var (key, value) in counts.Children)
        {
            if (!double.TryParse(key, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
            {
                continue;
            }
            var count = value.Kind switch
            {
                TreeKind.Long => value.Long,
                TreeKind.Double => (long)value.Double,
                _ => 0,
            };
            if (count <= 0)
            {
                continue;
            }
            total += count;
            if (myScore > parsed)
            {
                below += count;
            }
            else if (myScore == parsed)
            {
                ownCounted = true;
            }
        }
        var others = ownCounted ? total - 1 : total;
        return others < 1 ? null : Math.Clamp(below / (double)others * 100, 0, 100);
    }
}
