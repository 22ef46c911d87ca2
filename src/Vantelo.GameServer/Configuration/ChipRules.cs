using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>The access checks that keep a player's chips to what the server can account for.</summary>
/// <remarks>
/// A balance is always the canonical "0.##" text of an amount from 0 to <see cref="ChipText.Cap"/>. Its owner may
/// lower it freely (the table's debits), write the starting balance into an empty one, and raise it only by
/// claiming credits of his ledger (`Credits/&lt;uid&gt;`) in the same write: the rise must equal the claimed credits
/// exactly, so a stale read, a second window or a replayed claim is refused rather than paid twice. Only the server
/// writes the ledger; the owner's one write there is a credit's "claimed" flag, from false to true.
/// </remarks>
public static class ChipRules
{
    /// <summary>The balance's own check: well formed, never removed, and raised only by credits claimed with it.</summary>
    public static bool BalanceWrite(TreeRuleContext c)
    {
        if (!c.IsOwner("uid") || ChipText.CentsOf(c.NewValue) is not { } updated)
        {
            return false;
        }

        var before = Base(c.Before(c.Path.ToString()));
        return updated <= before || updated == before + Claimed(c, c.Captures["uid"]);
    }

    /// <summary>A credit's "claimed" flag: the owner turns an unclaimed credit's false into true while his balance rises by the claims.</summary>
    public static bool ClaimWrite(TreeRuleContext c)
    {
        var uid = c.Captures["uid"];
        if (!c.IsOwner("uid")
            || c.NewValue is not { Kind: TreeKind.Bool, Bool: true }
            || CreditRecord.FromTree(c.Before(CreditRecord.PathOf(uid, c.Captures["credit"]))) is not { Claimed: false })
        {
            return false;
        }

        var balance = $"PlayersData/{uid}/Balance";
        return ChipText.CentsOf(c.NewRoot?.Get(TreePath.Parse(balance))) is { } updated && updated == Base(c.Before(balance)) + Claimed(c, uid);
    }

    /// <summary>What a balance counts as before a write: its amount, the start when there is none yet, and for a malformed one what can be salvaged.</summary>
    /// <remarks>A value written before these checks existed ("abc", "-500", over the cap) counts as at most the cap and at least nothing.</remarks>
    internal static long Base(TreeValue? stored)
    {
        if (stored is null)
        {
            return ChipText.StartingCents;
        }

        if (ChipText.CentsOf(stored) is { } cents)
        {
            return cents;
        }

        return stored.Kind == TreeKind.Text
            && double.TryParse(stored.Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && double.IsFinite(value) && value > 0
            ? ChipText.CentsOf(Math.Min(value, ChipText.Cap))
            : 0;
    }

    /// <summary>The sum of the credits of <paramref name="uid"/> that this write turns from unclaimed to claimed.</summary>
    internal static long Claimed(TreeRuleContext c, string uid)
    {
        var ledger = TreePath.Parse(CreditRecord.LedgerOf(uid));
        if (c.NewRoot?.Get(ledger) is not { IsMap: true } after)
        {
            return 0;
        }

        // Credits this write did not touch are the very same values before and after; the others are read as stored
        // (memory may hold only part of a long ledger).
        var before = c.OldRoot?.Get(ledger);
        long sum = 0;
        foreach (var (id, credit) in after.Children)
        {
            if (ReferenceEquals(before?.Child(id), credit) || credit.Child(CreditRecord.ClaimedKey) is not { Kind: TreeKind.Bool, Bool: true })
            {
                continue;
            }

            if (CreditRecord.FromTree(c.Before(CreditRecord.PathOf(uid, id))) is { Claimed: false } owed)
            {
                sum += owed.Cents;
            }
        }

        return sum;
    }
}
