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

    /// <inheritdoc cref="ScorePercentile.Of(TreeValue, double)"/>
    public static double? Percentile(TreeValue counts, double myScore) => ScorePercentile.Of(counts, myScore);
}
