using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Challenges;

/// <summary>What a played challenge hand changes in `Challenges/&lt;id&gt;`, and who is paid what once both players have played everything.</summary>
/// <remarks>A hand already marked played is left alone, so marking the same play twice changes nothing.</remarks>
public static class ChallengeResults
{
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

    /// <summary>The prizes of a challenge whose two players have both completed; none while either has hands to play.</summary>
    public static IEnumerable<(string Uid, long Cents)> PrizesOf(TreeValue config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (TextOf(config.Child(K.P1)) is not { } p1 || TextOf(config.Child(K.P2)) is not { } p2
            || StatusOf(config, p1) != K.StatusCompleted || StatusOf(config, p2) != K.StatusCompleted)
        {
            return [];
        }

        var stakes = config.Child(K.Stakes) is { Kind: TreeKind.Long } s ? s.Long : 0;
        return stakes <= 0 ? [] : Prizes(p1, TotalOf(config, p1), p2, TotalOf(config, p2), stakes * 100);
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
