using Vantelo.Protocol.Players;
using System.Collections.Immutable;
using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Rewards;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Storage;

/// <summary>Stores finished hands and keeps the statistics that depend on them, exactly once per hand even across restarts.</summary>
/// <remarks>
/// The hand record and a job naming its players are written in one atomic update; then each step is safe to repeat:
/// a player's index entry, "NLHCount" and score total change together in one update, skipped when the
/// entry is already there; the score distribution and best players of a position are recomputed from the results
/// kept per player. The job is removed last, and jobs left over by a restart are run again at start.
/// Hands are recorded one after another, so two tables finishing the same position do not race.
/// </remarks>
public sealed class HandRecorder
{
    public const string StoredLog = "Stored hand ";
    public const string RecordFailedLog = "Recording hand failed: ";

    private const string BestKey = "best";
    private const string SecondBestKey = "secondBest";
    private const string FuidKey = "fuid";
    private const string DisplayKey = "display";
    private const string ScoreField = "score";
    private const string TxnIdKey = "txn_id";
    private const string TimestampKey = "timestamp";

    private readonly IGameTree tree;
    private readonly ILogger logger;
    private Task tail = Task.CompletedTask;
    private readonly object gate = new();

    public HandRecorder(IGameTree tree, ILogger logger)
    {
        this.tree = tree;
        this.logger = logger;
    }

    /// <summary>Hands fully recorded since start.</summary>
    public long Recorded { get; private set; }

    /// <summary>Queues a finished hand; the returned task ends when every record of it is written.</summary>
    public Task RecordAsync(StoredHand hand) => Enqueue(() => WriteAsync(hand, writeRecord: true));

    /// <summary>Writes the hand record and its job now (with the caller's other writes); the statistics follow with <see cref="CompleteAsync"/>.</summary>
    public void Journal(StoredHand hand) =>
        tree.UpdateAsync(string.Empty, hand.ToRecordWrites()).Forget(logger, hand.TxnId);

    /// <summary>Queues the statistics of a hand already journaled.</summary>
    /// <returns>Whether every record of it was written; when not, its job stays for the next start.</returns>
    public async Task<bool> CompleteAsync(StoredHand hand)
    {
        var stored = false;
        await Enqueue(async () => stored = await WriteAsync(hand, writeRecord: false).ConfigureAwait(false)).ConfigureAwait(false);
        return stored;
    }

    /// <summary>Finishes the jobs a previous run left behind.</summary>
    public Task ResumeAsync() => Enqueue(async () =>
    {
        var pending = await tree.GetAsync(ServerPaths.PendingHands).ConfigureAwait(false);
        foreach (var (_, job) in pending?.Children ?? ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (StoredHand.FromJob(job) is { } hand)
            {
                await WriteAsync(hand, writeRecord: false).ConfigureAwait(false);
            }
        }
    });

    /// <summary>A task that ends when everything queued so far is written.</summary>
    public Task IdleAsync()
    {
        lock (gate)
        {
            return tail;
        }
    }

    private Task Enqueue(Func<Task> work)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
            return tail;
        }
    }

    private async Task<bool> WriteAsync(StoredHand hand, bool writeRecord)
    {
        try
        {
            if (writeRecord)
            {
                await tree.UpdateAsync(string.Empty, hand.ToRecordWrites()).ConfigureAwait(false);
            }

            foreach (var player in hand.Players)
            {
                await CountForPlayerAsync(hand, player).ConfigureAwait(false);
                await UpdatePositionAsync(hand, player).ConfigureAwait(false);
            }

            await tree.RemoveAsync(ServerPaths.PendingHand(hand.TxnId)).ConfigureAwait(false);
            Recorded++;
            logger.LogInformation("{Log}{TxnId}", StoredLog, hand.TxnId);
            return true;
        }
        catch (Exception ex)
        {
            // The job stays in the journal and is finished at the next start.
            logger.LogError(ex, "{Log}{TxnId}", RecordFailedLog, hand.TxnId);
            return false;
        }
    }

    private async Task CountForPlayerAsync(StoredHand hand, StoredPlayer player)
    {
        // Point reads and one multi-location update rather than a transaction over the player's record, which holds
        // their whole hand index: this recorder is the only writer of these three and records one hand at a time, so
        // nothing can come between the reads and the update.
        var data = $"{PlayerPaths.PlayersData}/{player.Uid}";
        var entryKey = $"{TablePaths.NlhHands}/{hand.HandId}";
        var totalPath = $"{data}/{ServerPaths.ScoreTotalKey}";
        double sum;
        if (await tree.GetAsync($"{data}/{entryKey}").ConfigureAwait(false) is null)
        {
            var count = await tree.GetAsync($"{data}/{PlayerDataKeys.NlhCount}").ConfigureAwait(false) is { Kind: TreeKind.Long } c ? c.Long : 0;
            var total = await tree.GetAsync(totalPath).ConfigureAwait(false) is { IsNumber: true } t ? t.Double : 0;
            sum = total + player.Score;
            await tree.UpdateAsync(data, new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
            {
                [entryKey] = hand.IndexEntryOf(player),
                [PlayerDataKeys.NlhCount] = TreeValue.Of(count + 1),
                [ServerPaths.ScoreTotalKey] = TreeValue.Of(sum),
            }).ConfigureAwait(false);
        }
        else
        {
            // Counted before a restart; the board then needs the stored total.
            sum = await tree.GetAsync(totalPath).ConfigureAwait(false) is { IsNumber: true } s ? s.Double : player.Score;
        }

        await tree.SetAsync(LeaderboardPaths.ServerAllTimeEntry(player.Uid), new LeaderboardEntry(player.Uid, player.Display, sum).ToTree()).ConfigureAwait(false);
    }

    /// <summary>Counts each person's result in the statistics of his position now, ahead of the hand's record.</summary>
    /// <remarks>
    /// The table calls this before it sends "scores", so a client that asks for its percentile on that message finds
    /// its own result counted. The update is the same one the record's statistics repeat, so doing it twice is harmless.
    /// </remarks>
    public async Task CountPositionsAsync(StoredHand hand)
    {
        foreach (var player in hand.Players)
        {
            var counts = await UpdatePositionAsync(hand, player).ConfigureAwait(false);
            // The desktop grants itself the top-place reward when it reads this same distribution; announcing it here,
            // once per hand, is what backs that count when it is collected.
            var score = StoredHand.ScoreValue(player.Score).Double;
            if (counts is not null && ScorePercentile.Of(counts, score) == 100)
            {
                await RewardAnnouncements.Announce(tree, player.Uid, RewardCatalogue.TopPlaceOf(score)).ConfigureAwait(false);
            }
        }
    }

    private async Task<TreeValue?> UpdatePositionAsync(StoredHand hand, StoredPlayer player)
    {
        var handSeatId = TablePaths.HandSeatId(hand.HandId, player.Seat);
        var result = TreeValue.Map(
            (ScoreField, StoredHand.ScoreValue(player.Score)),
            (TxnIdKey, TreeValue.Of(hand.TxnId)),
            (TimestampKey, TreeValue.Of(hand.Timestamp)));
        // One transaction over the position's results, so a table counting ahead and this recorder never lose each other's result.
        var results = await tree.TransactAsync(ServerPaths.ResultsOf(handSeatId), current =>
            TransactionOutcome.Commit(TreeValue.SetAt(current, TreePath.Parse(player.Uid), result))).ConfigureAwait(false);
        var (counts, best) = Summarize(results);
        await tree.UpdateAsync(string.Empty, new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
        {
            [TablePaths.ScoreCounts(handSeatId)] = counts,
            [TablePaths.BestPlayers(handSeatId)] = best,
        }).ConfigureAwait(false);
        return counts;
    }

    /// <summary>The score distribution and the two best players of one position, from its results keyed by player.</summary>
    /// <remarks>Equal scores rank the earlier result first, so a later tie never displaces a best player.</remarks>
    public static (TreeValue? Counts, TreeValue? Best) Summarize(TreeValue? results)
    {
        var rows = (results?.Children ?? ImmutableSortedDictionary<string, TreeValue>.Empty)
            .Where(r => r.Value.Child(ScoreField) is { IsNumber: true })
            .Select(r => (Uid: r.Key, Score: r.Value.Child(ScoreField)!, Txn: r.Value.Child(TxnIdKey)?.Text ?? string.Empty,
                Time: r.Value.Child(TimestampKey) is { Kind: TreeKind.Long } t ? t.Long : 0))
            .ToList();
        var counts = rows
            .GroupBy(r => ScoreKey.Format(r.Score.Double), StringComparer.Ordinal)
            .Select(g => (g.Key, (TreeValue?)TreeValue.Of((long)g.Count())))
            .ToArray();
        var ranked = rows.OrderByDescending(r => r.Score.Double).ThenBy(r => r.Time).ThenBy(r => r.Uid, StringComparer.Ordinal).ToList();
        TreeValue? Entry(int i) => i < ranked.Count
            ? TreeValue.Map((FuidKey, TreeValue.Of(ranked[i].Uid)), (TxnIdKey, TreeValue.Of(ranked[i].Txn)), (ScoreField, ranked[i].Score))
            : null;
        return (TreeValue.Map(counts), TreeValue.Map((BestKey, Entry(0)), (SecondBestKey, Entry(1))));
    }
}
