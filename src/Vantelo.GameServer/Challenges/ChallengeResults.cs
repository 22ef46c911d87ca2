using Vantelo.Backend.Chips;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Challenges;

/// <summary>What a played challenge hand changes in `Challenges/&lt;id&gt;`, and the prize once both players have played everything.</summary>
/// <remarks>
/// Each step is safe to repeat: a hand already marked played is left alone; the statuses in the index entries and the
/// prize are derived from the stored challenge, and the prize is a ledger credit whose id names the challenge, so it
/// is paid once however often this runs.
/// </remarks>
public static class ChallengeResults
{
    /// <summary>Marks <paramref name="uid"/>'s play of <paramref name="handId"/> with its score, and what follows.</summary>
    public static async Task RecordHandAsync(IGameTree tree, string challengeId, string handId, string uid, double score, HoleCards hole, long nowMillis)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var path = ChallengePaths.Challenge(challengeId);
        await tree.TransactAsync(path, challenge => Mark(challenge, handId, uid, score, hole) is { } next ? TransactionOutcome.Commit(next) : TransactionOutcome.Aborted).ConfigureAwait(false);
        await SettleAsync(tree, challengeId, await tree.GetAsync(path).ConfigureAwait(false), nowMillis).ConfigureAwait(false);
    }

    /// <summary>The challenge with the hand marked played; null when there is nothing to change (unknown, or marked already).</summary>
    public static TreeValue? Mark(TreeValue? challenge, string handId, string uid, double score, HoleCards hole)
    {
        var hands = challenge?.Child(K.Hands);
        var config = challenge?.Child(K.Config);
        if (hands?.Child(handId)?.Child(uid) is not { IsMap: true } mine || mine.Child(K.Completed) is { Kind: TreeKind.Bool, Bool: true } || config is null)
        {
            return null;
        }

        var handsPath = TreePath.Root.Child(K.Hands);
        var next = TreeValue.SetAt(challenge, handsPath.Child(handId).Child(uid), TreeValue.Map(
            (K.Completed, TreeValue.True),
            (K.Score, StoredHand.ScoreValue(score))));
        if (Opponent(config, uid) is { } other && IsCompleted(hands.Child(handId)?.Child(other)))
        {
            // Both have played it now: its cards are no secret to either.
            next = TreeValue.SetAt(next, handsPath.Child(handId).Child(K.Hole), hole.ToTree());
        }

        var played = next!.Child(K.Hands)!.Children.Values.Select(h => h.Child(uid)).ToList();
        if (played.All(IsCompleted))
        {
            var total = Math.Round(played.Sum(h => h!.Child(K.Score)?.Double ?? 0), 2, MidpointRounding.AwayFromZero);
            var state = TreePath.Root.Child(K.Config).Child(uid);
            next = TreeValue.SetAt(next, state.Child(K.Status), TreeValue.Of(K.StatusCompleted));
            next = TreeValue.SetAt(next, state.Child(K.TotalScore), StoredHand.ScoreValue(total));
        }

        return next;
    }

    /// <summary>Brings the index entries in line with the players' statuses and pays the prize once both have completed.</summary>
    public static async Task SettleAsync(IGameTree tree, string challengeId, TreeValue? challenge, long nowMillis)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var config = challenge?.Child(K.Config);
        if (config?.Child(K.P1) is not { Kind: TreeKind.Text } p1 || config.Child(K.P2) is not { Kind: TreeKind.Text } p2)
        {
            return;
        }

        foreach (var uid in new[] { p1.Text, p2.Text })
        {
            if (StatusOf(config, uid) == K.StatusCompleted)
            {
                var entry = $"{ChallengePaths.PlayerChallenge(uid, challengeId)}/{K.Status}";
                if (await tree.GetAsync(entry).ConfigureAwait(false) is not { Kind: TreeKind.Text, Text: K.StatusCompleted })
                {
                    await tree.SetAsync(entry, TreeValue.Of(K.StatusCompleted)).ConfigureAwait(false);
                }
            }
        }

        if (StatusOf(config, p1.Text) != K.StatusCompleted || StatusOf(config, p2.Text) != K.StatusCompleted)
        {
            return;
        }

        var stakes = config.Child(K.Stakes) is { Kind: TreeKind.Long } s ? s.Long : 0;
        var t1 = TotalOf(config, p1.Text);
        var t2 = TotalOf(config, p2.Text);
        foreach (var (uid, cents) in Prizes(p1.Text, t1, p2.Text, t2, stakes * 100))
        {
            if (HousePros.IsHouse(uid) || cents <= 0)
            {
                continue;
            }

            var id = CreditRecord.ChallengePrizeId(challengeId);
            var credit = CreditLedger.Validate(id, cents, CreditRecord.Prize, nowMillis);
            await tree.TransactAsync(CreditRecord.PathOf(uid, id), current =>
                CreditLedger.IssueOver(current, credit) is { } value ? TransactionOutcome.Commit(value) : TransactionOutcome.Aborted).ConfigureAwait(false);
        }
    }

    /// <summary>Who is paid what: all of the stakes to the higher total, half to each on equal totals.</summary>
    public static IEnumerable<(string Uid, long Cents)> Prizes(string p1, double total1, string p2, double total2, long stakesCents)
    {
        var a = Math.Round(total1, 2, MidpointRounding.AwayFromZero);
        var b = Math.Round(total2, 2, MidpointRounding.AwayFromZero);
        if (a > b)
        {
            return [(p1, stakesCents)];
        }

        return b > a ? [(p2, stakesCents)] : [(p1, stakesCents / 2), (p2, stakesCents / 2)];
    }

    /// <summary>The other player of the challenge.</summary>
    public static string? Opponent(TreeValue config, string uid) =>
        TextOf(config.Child(K.P1)) == uid ? TextOf(config.Child(K.P2)) : TextOf(config.Child(K.P2)) == uid ? TextOf(config.Child(K.P1)) : null;

    private static string? TextOf(TreeValue? value) => value is { Kind: TreeKind.Text } ? value.Text : null;

    private static bool IsCompleted(TreeValue? state) => state?.Child(K.Completed) is { Kind: TreeKind.Bool, Bool: true };

    private static string? StatusOf(TreeValue config, string uid) => config.Child(uid)?.Child(K.Status) is { Kind: TreeKind.Text } s ? s.Text : null;

    private static double TotalOf(TreeValue config, string uid) => config.Child(uid)?.Child(K.TotalScore) is { IsNumber: true } t ? t.Double : 0;
}
