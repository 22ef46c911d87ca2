/*
 * Tests the text form of chip amounts and the life of a credit in the tree database. The server
 * side seeds balances and issues credits, while h.User acts as the player, whose updates can be
 * denied. A claim is one update that writes the new balance and the claimed flag together, so the
 * credit cannot be paid without being marked, or marked without being paid.
 */
using Vantelo.Backend.Chips;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.Chips;

/// <summary>The credit ledger: each credit issued once by its id, claimed once with the balance, in hundredths that never round.</summary>
public sealed class CreditLedgerTests
{
    private const string Balance = "PlayersData/u1/Balance";

    /// <summary>
    /// Each amount has one spelling, so text and hundredths convert both ways without loss:
    /// "1234.5" is 123450 and comes back without a trailing zero. The largest row is the cap
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("5000", 500_000L)]
    [InlineData("0", 0L)]
    [InlineData("1234.5", 123_450L)]
    [InlineData("12.35", 1_235L)]
    [InlineData("1000000000", 100_000_000_000L)]
    [InlineData("0.01", 1L)]
    public void CanonicalAmountsParseToHundredths(string text, long cents)
    {
        Assert.True(ChipText.TryParse(text, out var parsed));
        Assert.Equal(cents, parsed);
        Assert.Equal(text, ChipText.Of(cents));
    }

    /// <summary>
    /// "5000.00" and "05" are refused although their value is clear, because a second spelling
    /// would not survive the round trip. "1000000000.01" is one hundredth above the cap.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-500")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("99999999999")]
    [InlineData("1000000000.01")]
    [InlineData("5000.00")]
    [InlineData("5000.")]
    [InlineData(".5")]
    [InlineData("05")]
    [InlineData("1e3")]
    [InlineData("12.345")]
    [InlineData(" 5")]
    [InlineData("5,5")]
    [InlineData("+5")]
    public void AnythingElseIsNoAmount(string text) => Assert.False(ChipText.TryParse(text, out _));

    [Fact]
    public void IssuingAgainUnderTheSameIdChangesNothingEvenAfterTheClaim()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set(Balance, TreeValue.Of("5000"));
        var owner = h.User("u1");

        Assert.True(CreditLedger.Issue(h.Server, "u1", "hand-t1-7-s2", 25_050, CreditRecord.HandWin, 11));
        Assert.False(CreditLedger.Issue(h.Server, "u1", "hand-t1-7-s2", 25_050, CreditRecord.HandWin, 12));
        // 25,050 hundredths are 250.5, so the claim must take the balance from 5000 to exactly
        // 5250.5.
        owner.Update(string.Empty, [new("PlayersData/u1/Balance", TreeValue.Of("5250.5")), new("Credits/u1/hand-t1-7-s2/claimed", TreeValue.True)]);
        Assert.False(CreditLedger.Issue(h.Server, "u1", "hand-t1-7-s2", 25_050, CreditRecord.HandWin, 13));

        var stored = CreditRecord.FromTree(h.Server.Get(CreditRecord.PathOf("u1", "hand-t1-7-s2")));
        // The value 11 comes from the first call; the repeats with 12 and 13 left no trace.
        Assert.Equal(new CreditRecord(25_050, CreditRecord.HandWin, 11, Claimed: true), stored);
        // A second claim of the same credit is refused, whatever balance it asks for.
        Assert.Throws<TreeAccessDeniedException>(() =>
            owner.Update(string.Empty, [new("PlayersData/u1/Balance", TreeValue.Of("5501")), new("Credits/u1/hand-t1-7-s2/claimed", TreeValue.True)]));
        // The refused 5501 is 5250.5 plus 250.5, the right sum for an unclaimed credit, so the
        // flag already set is what stops it.
        Assert.Equal("5250.5", h.Server.Get(Balance)!.Text);
    }

    [Fact]
    public void AClaimFromAStaleBalanceIsRefusedAndPaysNothing()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set(Balance, TreeValue.Of("5000"));
        CreditLedger.Issue(h.Server, "u1", "reward-a", 10_000, CreditRecord.Reward, 1);
        var owner = h.User("u1");
        // A debit lands between the claim's read (5000) and its write.
        owner.Set(Balance, TreeValue.Of("4980"));

        // 5100 is the stale 5000 plus the credit of 100. The stored balance is 4980, so only 5080
        // is accepted.
        Assert.Throws<TreeAccessDeniedException>(() =>
            owner.Update(string.Empty, [new(Balance, TreeValue.Of("5100")), new("Credits/u1/reward-a/claimed", TreeValue.True)]));
        // The refused update did not leave the flag set, so the same credit can still be claimed
        // from the current balance.
        owner.Update(string.Empty, [new(Balance, TreeValue.Of("5080")), new("Credits/u1/reward-a/claimed", TreeValue.True)]);
        Assert.Equal("5080", h.Server.Get(Balance)!.Text);
    }

    /// <summary>
    /// A slash would split the id into two path levels. The other rows are zero, a negative amount,
    /// one hundredth over the cap and an unknown reason.
    /// </summary>
    [Theory]
    [InlineData("x/y", 100L, CreditRecord.HandWin)]
    [InlineData("ok", 0L, CreditRecord.HandWin)]
    [InlineData("ok", -5L, CreditRecord.HandWin)]
    [InlineData("ok", ChipText.CapCents + 1, CreditRecord.HandWin)]
    [InlineData("ok", 100L, "gift")]
    public void ACreditThatCouldNotBeClaimedIsNeverIssued(string id, long cents, string reason)
    {
        using var h = TreeDbHarness.InMemory();
        Assert.ThrowsAny<ArgumentException>(() => CreditLedger.Issue(h.Server, "u1", id, cents, reason, 1));
        // Looking at the player's whole credit node also catches a record written under some other
        // key.
        Assert.Null(h.Server.Get("Credits/u1"));
    }
}
