using Vantelo.Protocol.Chips;

namespace Vantelo.Protocol.Social;

/// <summary>The server function that pays invitation rewards, and the credits it issues.</summary>
/// <remarks>
/// `recordInvitations` {"fbids": {"&lt;fbid&gt;": true, ...}}: the server records each friend whose invitation it finds
/// on the social network (sent by the caller, carrying his account id, to somebody who does not use the game yet)
/// under the caller's `Social/Invited`, where no record of that friend is, and answers {"new": n, "duplicate": d}.
/// `issueInvitationReward` {"list": "Invited" | "Registered", "fbid": id}: the server checks the record behind the
/// reward and issues its credit into the caller's ledger (once, whatever the number of calls), answering
/// {"credit": id}; the client then claims it together with the record's "rewarded".
/// </remarks>
public static class InvitationRewards
{
    public const string RecordInvitations = "recordInvitations";
    public const string IssueReward = "issueInvitationReward";

    public const string FbidsKey = "fbids";
    public const string ListKey = "list";
    public const string FbidKey = "fbid";
    public const string NewKey = "new";
    public const string DuplicateKey = "duplicate";
    public const string CreditKey = "credit";

    /// <summary>Most friends one call records; the invitation dialog offers fewer.</summary>
    public const int MaxFriendsPerCall = 100;

    /// <summary>The credit for inviting <paramref name="fbid"/>, in the inviter's ledger.</summary>
    public static string InviteCreditId(string fbid) => "invite-" + fbid;

    /// <summary>The credit for <paramref name="fbid"/> signing in after the invitation, in the inviter's ledger.</summary>
    public static string RegisteredCreditId(string fbid) => "registered-" + fbid;

    /// <summary>The credit that pays a record of <paramref name="list"/>.</summary>
    public static string CreditIdOf(string list, string fbid) =>
        list == InvitationRecord.Invited ? InviteCreditId(fbid) : RegisteredCreditId(fbid);

    /// <summary>The credit's reason in the ledger.</summary>
    public const string Reason = CreditRecord.Invitation;
}
