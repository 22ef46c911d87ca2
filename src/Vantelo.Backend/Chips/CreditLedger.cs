using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Chips;

/// <summary>Issues credits into a player's ledger: the one way the server pays chips (wins, prizes, rewards, invitations, purchases, refunds).</summary>
/// <remarks>
/// A credit is named by an id that says what it pays for, and is written only where there is none of that id yet,
/// in one transaction: a retry, a restart or a second request issues it once, and a claimed credit is never
/// reissued. The player's client then claims it by raising his balance by exactly that amount in the same write
/// that marks it claimed (the access rules check both), so it also pays once.
/// <code>
/// CreditLedger.Issue(server, uid, $"purchase-{receipt}", ChipText.CentsOf(2500), CreditRecord.Purchase, nowMillis);
/// </code>
/// </remarks>
public static class CreditLedger
{
    /// <summary>The value to commit at the credit's location when <paramref name="current"/> is there; null when the id was issued already.</summary>
    public static TreeValue? IssueOver(TreeValue? current, CreditRecord credit)
    {
        ArgumentNullException.ThrowIfNull(credit);
        return current is null ? credit.ToTree() : null;
    }

    /// <summary>Checks what a credit may be before anything is written.</summary>
    /// <exception cref="ArgumentException">The id is not a valid key, the amount is not positive or passes the cap, or the reason is unknown.</exception>
    public static CreditRecord Validate(string creditId, long cents, string reason, long issuedMillis)
    {
        TreeKey.Validate(creditId);
        if (cents <= 0 || cents > ChipText.CapCents)
        {
            throw new ArgumentOutOfRangeException(nameof(cents), cents, "A credit is a positive amount within the balance cap.");
        }

        if (!CreditRecord.Reasons.Contains(reason))
        {
            throw new ArgumentException($"Unknown credit reason \"{reason}\".", nameof(reason));
        }

        return new CreditRecord(cents, reason, issuedMillis);
    }

    /// <summary>Issues the credit through the server's session; false when that id was issued before (nothing changes then).</summary>
    public static bool Issue(TreeSession server, string uid, string creditId, long cents, string reason, long issuedMillis)
    {
        ArgumentNullException.ThrowIfNull(server);
        TreeKey.Validate(uid);
        var credit = Validate(creditId, cents, reason, issuedMillis);
        var result = server.RunTransaction(CreditRecord.PathOf(uid, creditId), current =>
            IssueOver(current, credit) is { } value ? TreeTransactionStep.Commit(value) : TreeTransactionStep.Abort());
        return result.Committed;
    }
}
