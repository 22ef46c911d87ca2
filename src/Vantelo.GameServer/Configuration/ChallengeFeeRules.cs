using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>The entry fee of a challenge: its player marks it paid in the very write that lowers his balance by it.</summary>
/// <remarks>
/// The mark can be written once only, and only with a balance exactly the stored one less the fee for the challenge's
/// hand count; a balance below the fee cannot pay it at all, since no balance is below zero. The mark holds the
/// balance the debit left, so a second debit always changes it and meets this check (a write that changes nothing
/// is not checked): a double click, a second window or a retry that read the balance after the first debit is
/// refused rather than charged twice, and one that read it before writes exactly what is stored already.
/// </remarks>
public static class ChallengeFeeRules
{
    public static bool FeePaidWrite(TreeRuleContext c)
    {
        var uid = c.Captures["uid"];
        if (!c.IsOwner("uid") || c.OldValue is not null || c.NewValue is not { Kind: TreeKind.Text } mark)
        {
            return false;
        }

        var config = c.Before($"{ChallengePaths.Challenges}/{c.Captures["challenge"]}/{ChallengeKeys.Config}");
        if (config?.Child(uid) is not { IsMap: true } || !(IsText(config.Child(ChallengeKeys.P1), uid) || IsText(config.Child(ChallengeKeys.P2), uid))
            || config.Child(ChallengeKeys.NumHands) is not { Kind: TreeKind.Long } hands)
        {
            return false;
        }

        var fee = ChallengeKeys.EntryFeeOf(hands.Long);
        if (fee <= 0)
        {
            return false;
        }

        var balance = $"{PlayerPaths.PlayersData}/{uid}/{PlayerDataKeys.Balance}";
        return ChipText.CentsOf(c.NewRoot?.Get(TreePath.Parse(balance))) is { } updated
            && updated == ChipRules.Base(c.Before(balance)) - (fee * 100)
            && ChipText.CentsOf(mark) == updated;
    }

    private static bool IsText(TreeValue? value, string text) =>
        value is { Kind: TreeKind.Text } && string.Equals(value.Text, text, StringComparison.Ordinal);
}
