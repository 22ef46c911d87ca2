using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Social;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.GameServer.Configuration;

/// <summary>The access checks of a player's invitation records (`PlayersData/&lt;uid&gt;/Social`).</summary>
/// <remarks>
/// The server writes the invited records, once it has seen the invitation on the social network. The invited friend
/// writes his own registration under an inviter who really invited him, once, in its one shape. The owner's only
/// write is a status moving to "rewarded", in the same write that claims the reward's credit (or after it), so a
/// status is never lowered and marking a reward collected never loses or doubles its coins.
/// </remarks>
public static class InvitationRules
{
    private static readonly string[] RecordKeys = [R.FbidKey, R.StatusKey, R.RewardKey, R.TimestampKey];

    /// <summary>`.../Invited/$fbid/status`: the owner collects.</summary>
    public static bool InvitedStatusWrite(TreeRuleContext c) => IsCollect(c, R.Invited);

    /// <summary>`.../Registered/$fbid`: the invited friend records his registration.</summary>
    public static bool RegisteredWrite(TreeRuleContext c) => IsRegistration(c);

    /// <summary>`.../Registered/$fbid/status`: the owner collects, or the friend's registration writes it with the rest.</summary>
    public static bool RegisteredStatusWrite(TreeRuleContext c) => IsCollect(c, R.Registered) || IsRegistration(c);

    private static bool IsCollect(TreeRuleContext c, string list)
    {
        var uid = c.Captures["uid"];
        var fbid = c.Captures["fbid"];
        if (!c.IsOwner("uid")
            || c.Before(c.Path.ToString()) is not { Kind: TreeKind.Text } old || old.Text != R.OpenStatusOf(list)
            || c.NewValue is not { Kind: TreeKind.Text, Text: R.RewardedStatus })
        {
            return false;
        }

        var credit = CreditRecord.PathOf(uid, InvitationRewards.CreditIdOf(list, fbid));
        return c.NewRoot?.Get(TreePath.Parse(credit + "/" + CreditRecord.ClaimedKey)) is { Kind: TreeKind.Bool, Bool: true }
            || CreditRecord.FromTree(c.Before(credit)) is { Claimed: true };
    }

    private static bool IsRegistration(TreeRuleContext c)
    {
        var uid = c.Captures["uid"];
        var fbid = c.Captures["fbid"];
        if (c.IsOwner("uid") || !IdShape.IsId(uid) || !IdShape.IsId(fbid)
            || !string.Equals(c.Identity.SocialId, fbid, StringComparison.Ordinal))
        {
            return false;
        }

        var path = R.PathOf(uid, R.Registered, fbid);
        return c.Before(path) is null
            && c.NewRoot?.Get(TreePath.Parse(path)) is { IsMap: true } record
            && record.ChildCount == RecordKeys.Length
            && record.Child(R.FbidKey) is { Kind: TreeKind.Text } id && id.Text == fbid
            && record.Child(R.StatusKey) is { Kind: TreeKind.Text, Text: R.RegisteredStatus }
            && record.Child(R.RewardKey) is { Kind: TreeKind.Long, Long: R.RewardCoins }
            && c.IsServerTime(record.Child(R.TimestampKey))
            && c.Before(R.PathOf(uid, R.Invited, fbid)) is { IsMap: true };
    }
}
