using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Configuration;

/// <summary>What a player of a challenge may read of it: everything of his own, and of his opponent only what he has played himself.</summary>
/// <remarks>
/// The opponent's score on a hand (and the hand's cards) opens to a player once he has played that hand, and the
/// opponent's total once he has played them all; until then he sees only whether the opponent has played it. So
/// nothing of a hand is known before it is dealt to him, even when the opponent (a house pro) played it long ago.
/// </remarks>
public static class ChallengeView
{
    /// <summary>The challenge record as its reader may see it: nothing at all unless he is one of its two players.</summary>
    public static readonly TreeProjection Record = (c, value) =>
    {
        if (c.Identity.Uid is not { } uid)
        {
            return null;
        }

        var config = value.Child(K.Config);
        var other = IsText(config?.Child(K.P1), uid) ? config!.Child(K.P2) : IsText(config?.Child(K.P2), uid) ? config!.Child(K.P1) : null;
        if (other is not { Kind: TreeKind.Text } opponent)
        {
            return null;
        }

        var seen = value;
        foreach (var (handId, hand) in value.Child(K.Hands)?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (hand.Child(uid)?.Child(K.Completed) is { Kind: TreeKind.Bool, Bool: true })
            {
                continue;
            }

            var at = TreePath.Root.Child(K.Hands).Child(handId);
            if (hand.Child(opponent.Text)?.Child(K.Score) is not null)
            {
                seen = TreeValue.SetAt(seen, at.Child(opponent.Text).Child(K.Score), null);
            }

            if (hand.Child(K.Hole) is not null)
            {
                seen = TreeValue.SetAt(seen, at.Child(K.Hole), null);
            }
        }

        if (config!.Child(uid)?.Child(K.Status) is not { Kind: TreeKind.Text, Text: K.StatusCompleted } && config.Child(opponent.Text)?.Child(K.TotalScore) is not null)
        {
            seen = TreeValue.SetAt(seen, TreePath.Root.Child(K.Config).Child(opponent.Text).Child(K.TotalScore), null);
        }

        return seen;
    };

    private static bool IsText(TreeValue? value, string text) => value is { Kind: TreeKind.Text } && string.Equals(value.Text, text, StringComparison.Ordinal);
}
