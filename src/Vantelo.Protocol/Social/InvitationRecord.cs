using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Social;

/// <summary>
/// One friend in a player's social branch: `PlayersData/&lt;uid&gt;/Social/Invited/&lt;fbid&gt;` (a friend the player
/// invited) or `.../Registered/&lt;fbid&gt;` (an invited friend who has signed in since).
/// </summary>
/// <remarks>
/// {"fbid": the friend's social id (the key), "status": "invited" or "registered" until collected, then "rewarded",
/// "reward": 500, "timestamp": server time in ms}. The server writes the invited records once it has seen the
/// invitation on the social network; the invited friend's client writes his registration under each inviter. A
/// status only ever moves to "rewarded", in the same write that claims the reward's credit.
/// </remarks>
public static class InvitationRecord
{
    public const string Social = "Social";
    public const string Invited = "Invited";
    public const string Registered = "Registered";

    public const string FbidKey = "fbid";
    public const string StatusKey = "status";
    public const string RewardKey = "reward";
    public const string TimestampKey = "timestamp";

    public const string InvitedStatus = "invited";
    public const string RegisteredStatus = "registered";
    public const string RewardedStatus = "rewarded";

    /// <summary>Coins paid for each invitation and for each registration that follows one.</summary>
    public const long RewardCoins = 500;

    /// <summary>`PlayersData/&lt;uid&gt;/Social`.</summary>
    public static string BranchOf(string uid) => $"{PlayerPaths.PlayersData}/{uid}/{Social}";

    /// <summary>The record of <paramref name="fbid"/> in list <paramref name="list"/> (<see cref="Invited"/> or <see cref="Registered"/>).</summary>
    public static string PathOf(string uid, string list, string fbid) => $"{BranchOf(uid)}/{list}/{fbid}";

    /// <summary>The status a record of <paramref name="list"/> has while its reward is open.</summary>
    public static string OpenStatusOf(string list) => list == Invited ? InvitedStatus : RegisteredStatus;

    /// <summary>A new record of <paramref name="list"/>; <paramref name="timestamp"/> is a time or the server-time placeholder.</summary>
    public static TreeValue New(string list, string fbid, TreeValue timestamp) => TreeValue.Map(
        (FbidKey, TreeValue.Of(fbid)),
        (StatusKey, TreeValue.Of(OpenStatusOf(list))),
        (RewardKey, TreeValue.Of(RewardCoins)),
        (TimestampKey, timestamp))!;
}
