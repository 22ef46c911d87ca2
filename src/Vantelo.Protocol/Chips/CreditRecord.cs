using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Chips;

/// <summary>One credit of the ledger at `Credits/&lt;uid&gt;/&lt;credit id&gt;`: chips the server owes the player, claimed once.</summary>
/// <remarks>
/// The server writes the record with <see cref="Claimed"/> false; the player claims it by setting "claimed" to true
/// in the same write that raises his balance by exactly <see cref="Cents"/>, which the access rules check. The id
/// names what the credit pays for (a hand's win, a prize, a purchase), so issuing it again changes nothing.
/// </remarks>
public sealed record CreditRecord(long Cents, string Reason, long Issued, bool Claimed = false)
{
    public const string Root = "Credits";
    public const string AmountKey = "amount";
    public const string ReasonKey = "reason";
    public const string IssuedKey = "issued";
    public const string ClaimedKey = "claimed";

    /// <summary>What a credit pays for.</summary>
    public const string HandWin = "hand";
    public const string Prize = "prize";
    public const string Reward = "reward";
    public const string Invitation = "invitation";
    public const string Purchase = "purchase";
    public const string Refund = "refund";

    /// <summary>The reasons the ledger knows.</summary>
    public static readonly IReadOnlySet<string> Reasons = new HashSet<string>(StringComparer.Ordinal) { HandWin, Prize, Reward, Invitation, Purchase, Refund };

    /// <summary>The player's ledger.</summary>
    public static string LedgerOf(string uid) => $"{Root}/{uid}";

    /// <summary>One credit of the player's ledger.</summary>
    public static string PathOf(string uid, string creditId) => $"{Root}/{uid}/{creditId}";

    /// <summary>The id of the credit for what <paramref name="seat"/> won in hand number <paramref name="hand"/> of table <paramref name="table"/>.</summary>
    public static string HandWinId(string table, long hand, string seat) => $"{HandWin}-{table}-{hand.ToString(System.Globalization.CultureInfo.InvariantCulture)}-{seat}";

    /// <summary>The id of the credit for the user's prize of challenge <paramref name="challenge"/> (his ledger is his own, so no uid is needed).</summary>
    public static string ChallengePrizeId(string challenge) => $"{Prize}-{challenge}";

    public TreeValue ToTree() => TreeValue.Map(
        (AmountKey, TreeValue.Of(ChipText.Of(Cents))),
        (ReasonKey, TreeValue.Of(Reason)),
        (IssuedKey, TreeValue.Of(Issued)),
        (ClaimedKey, TreeValue.Of(Claimed)))!;

    /// <summary>The record, or null when it is not a well-formed credit of a positive amount within the cap.</summary>
    public static CreditRecord? FromTree(TreeValue? value)
    {
        if (value is not { IsMap: true }
            || ChipText.CentsOf(value.Child(AmountKey)) is not (> 0 and var cents)
            || value.Child(ReasonKey) is not { Kind: TreeKind.Text } reason
            || value.Child(ClaimedKey) is not { Kind: TreeKind.Bool } claimed)
        {
            return null;
        }

        return new CreditRecord(cents, reason.Text, value.Child(IssuedKey) is { Kind: TreeKind.Long } issued ? issued.Long : 0, claimed.Bool);
    }
}
