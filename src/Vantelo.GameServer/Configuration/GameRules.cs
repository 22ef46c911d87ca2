using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Players;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>The game's access table: what a signed-in user may read and write; the server side writes everything else.</summary>
public static class GameRules
{
    /// <summary>Anybody, signed in or not.</summary>
    public static readonly TreeAccess Anyone = _ => true;

    /// <summary>Nobody but the server side.</summary>
    public static readonly TreeAccess Nobody = _ => false;

    /// <summary>Any signed-in user.</summary>
    public static readonly TreeAccess SignedIn = c => c.Identity.IsSignedIn;

    /// <summary>The user whose id the pattern's "$uid" captured.</summary>
    public static readonly TreeAccess Owner = c => c.IsOwner("uid");

    /// <summary>The rows. Reads fall through to the rows above; writes are decided by the deepest row with a write check.</summary>
    public static IReadOnlyList<TreeRule> Table { get; } =
    [
        new("LatestVersion", Read: Anyone),

        // Public profiles: readable by every player, the owner edits them, "pro" is the operator's.
        new("Players", Read: SignedIn),
        new("Players/$uid", Write: Owner),
        new("Players/$uid/pro", Write: Nobody),

        // Private records: the owner reads all of it and writes only the parts the client keeps.
        new("PlayersData/$uid", Read: Owner, Write: Nobody),
        // The balance only moves by what the server can account for: see ChipRules.
        new("PlayersData/$uid/Balance", Write: ChipRules.BalanceWrite),
        new("PlayersData/$uid/LastLogin", Write: c => c.IsOwner("uid") && c.IsServerTime(c.NewValue)),
        new("PlayersData/$uid/BecomeProCount", Write: c => c.IsOwner("uid") && c.OldValue is null && c.NewValue is { Kind: TreeKind.Long, Long: 0 }),
        // Achievement records: the owner starts them and raises counts; what was collected is the server's (RewardRules).
        new("PlayersData/$uid/Rewards/$reward/count", Write: RewardRules.CountWrite),
        new("PlayersData/$uid/Rewards/$reward/awarded_count", Write: RewardRules.AwardedCountWrite),
        new("PlayersData/$uid/Rewards/$reward/$level/awarded", Write: RewardRules.AwardedWrite),
        // Invitations: the server records them; the owner only collects, with the credit that pays (InvitationRules).
        new("PlayersData/$uid/Social/Invited/$fbid/status", Write: InvitationRules.InvitedStatusWrite),
        // The one cross-user write: an invited friend records their own registration under the inviter, once.
        new("PlayersData/$uid/Social/Registered/$fbid", Write: InvitationRules.RegisteredWrite),
        new("PlayersData/$uid/Social/Registered/$fbid/status", Write: InvitationRules.RegisteredStatusWrite),

        // The credit ledger: the server issues, the owner reads and claims each credit once, with his balance.
        new("Credits/$uid", Read: Owner, Write: Nobody),
        new("Credits/$uid/$credit/claimed", Write: ChipRules.ClaimWrite),

        // The store's purchases awaiting confirmation: the store reads and writes them for the buyer, who has no access.
        new("StorePurchases", Read: Nobody, Write: Nobody),

        // Pro players put themselves first when they sign in.
        new("LastActivePlayer", Read: SignedIn, Write: IsProSettingThemselvesLast),
        // Every client reads the server's clock here, so only the clock itself may be written: the placeholder.
        new("Timestamp", Read: SignedIn, Write: c => c.Identity.IsSignedIn && c.NewValue is { ChildCount: 1 } v && c.IsServerTime(v.Child("timestamp"))),

        // Queues: the owner's requests; the server consumes them.
        new("WaitingQ/$uid", Read: Owner, Write: Owner),
        new("ChallengeQ/$uid", Read: Owner, Write: Owner),
        new("BecomeProQ/$uid", Read: Owner, Write: Owner),

        // Seat assignment: written by the server, removed by its owner (also on disconnect).
        new("ActivePlayers/$branch/$uid", Read: Owner, Write: c => c.IsOwner("uid") && c.NewValue is null),

        // Table channel.
        new("Tables/$branch/$table/GamePlay", Read: SignedIn),
        // The cards on a table's stream are for the people at that table (DealRecords).
        // A practice or challenge table deals a recorded hand that others have still to play: only the person seated
        // there follows any of it.
        new("Tables/$branch/$table/GamePlay/$message", Project: (c, value) => IsLiveBranch(c) || IsSeatedAt(c) ? DealRecords.TableMessage(c, value) : null),
        new("Tables/$branch/$table/Table/$uid", Read: Owner),
        new("Tables/$branch/$table/UserAction/$uid", Read: Owner, Write: Owner),
        new("Tables/$branch/$table/Chat", Read: SignedIn),
        // Chat: new messages only, from a player the server seated at this table, under his own public name.
        new("Tables/$branch/$table/Chat/$message", Write: IsChatFromSeatedPlayer),

        // Stored hands and the statistics of deals: written by the server, read one record at a time (no branch whole,
        // so nobody can search them), and given only to a player who finished that deal, without the hole cards
        // nobody showed (DealRecords). The deal of a hand in progress is dealt at other tables too.
        new("NLHHands/$txn", Read: SignedIn, Project: DealRecords.HandRecord),
        new("ChalProHands/$hand/$uid", Read: SignedIn, Project: DealRecords.ProHand),
        new("NLHHandScoreCounts/$position", Read: SignedIn, Project: DealRecords.Position),
        new("BestNLHPlayers/$position", Read: SignedIn, Project: DealRecords.Position),

        // A challenge is read by its two players only, each seeing of the other only the hands he has played himself.
        // Finished challenges are history: nobody reads or searches the branch whole.
        new("Challenges/$challenge", Read: SignedIn, Project: ChallengeView.Record),
        new("Challenges/$challenge/config/winner", Write: c => IsParticipant(c) && c.NewValue is { Kind: TreeKind.Text }),
        new("Challenges/$challenge/config/$uid/popup_shown", Write: c => c.IsOwner("uid") && IsParticipant(c) && c.NewValue is { Kind: TreeKind.Bool }),
        // The entry fee's mark, written once with the debit that pays it.
        new("Challenges/$challenge/config/$uid/fee_paid", Write: ChallengeFeeRules.FeePaidWrite),

        new("LeaderboardNew", Read: SignedIn),
        // A player's own entries, their scores backed by what the server awarded him (the awards are the server's).
        new("LeaderboardNew/$board/$uid", Write: LeaderboardRules.EntryWrite),
        new("Leaderboard", Read: SignedIn),
    ];

    private static bool IsProSettingThemselvesLast(TreeRuleContext c)
    {
        if (c.Identity.Uid is not { } uid || c.OldRoot?.Child(PlayerPaths.Players)?.Child(uid)?.Child("pro") is not { Kind: TreeKind.Bool, Bool: true })
        {
            return false;
        }
        return IsText(c.NewValue?.Child("last")?.Child("fuid"), uid);
    }

    /// <summary>Longest chat text, in characters; the table's text field stops well before it.</summary>
    public const int MaxChatLength = 500;

    private static readonly string[] ChatKeys = ["data", "from", "timestamp"];

    private static bool IsChatFromSeatedPlayer(TreeRuleContext c)
    {
        if (c.Identity.Uid is not { } uid || c.OldValue is not null || c.NewValue is not { IsMap: true } message
            || message.ChildCount != ChatKeys.Length || !ChatKeys.All(k => message.Child(k) is not null))
        {
            return false;
        }
        var seat = c.Before(TablePaths.ActivePlayers + "/" + c.Captures["branch"] + "/" + uid);
        var display = c.Before(PlayerPaths.Players + "/" + uid + "/display");
        return IsText(seat?.Child("table"), c.Captures["table"])
            && seat?.Child("seat") is { Kind: TreeKind.Text }
            && message.Child("data") is { Kind: TreeKind.Text, Text.Length: > 0 and <= MaxChatLength }
            && display is { Kind: TreeKind.Text } && IsText(message.Child("from"), display.Text)
            && c.IsServerTime(message.Child("timestamp"));
    }

    private static bool IsLiveBranch(TreeRuleContext c) => c.Captures["branch"] is TablePaths.Tables2P or TablePaths.Tables6P or TablePaths.Tables9P;

    private static bool IsSeatedAt(TreeRuleContext c) =>
        c.Identity.Uid is { } uid
        && c.OldRoot?.Child(TablePaths.ActivePlayers)?.Child(c.Captures["branch"])?.Child(uid)?.Child(SeatAssignment.TableKey) is { Kind: TreeKind.Text } table
        && string.Equals(table.Text, c.Captures["table"], StringComparison.Ordinal);

    private static bool IsParticipant(TreeRuleContext c)
    {
        if (c.Identity.Uid is not { } uid)
        {
            return false;
        }
        var config = c.Before($"{ChallengePaths.Challenges}/{c.Captures["challenge"]}/config");
        return IsText(config?.Child("p1"), uid) || IsText(config?.Child("p2"), uid);
    }

    private static bool IsText(TreeValue? value, string text) =>
        value is { Kind: TreeKind.Text } && string.Equals(value.Text, text, StringComparison.Ordinal);
}
