/*
 * Exercises StoreReceipts.Credit against an in-memory tree and reads the result back from the
 * user's credit ledger. The receipt id becomes part of the credit's path, which is what makes a
 * second delivery land on the first credit. Each test builds a database of its own, so ledger
 * counts start from nothing.
 */
using Vantelo.Backend.Store;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.Store;

/// <summary>A store receipt pays its pack's coins into the credit ledger, once, whatever the buyer claims.</summary>
public sealed class StoreReceiptsTests
{
    /// <summary>
    /// Amounts are in hundredths of a coin: coin_2000 pays 2000 x 100 = 200_000.
    /// </summary>
    public static TheoryData<string, long> Packs => new()
    {
        { "coin_2000", 200_000 },
        { "coin_4000", 400_000 },
        { "coin_10000", 1_000_000 },
        { "coin_15000", 1_500_000 },
        { "coin_50000", 5_000_000 },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void AReceiptIsOneCreditOfItsPacksCoins(string product, long cents)
    {
        using var db = TreeDbHarness.InMemory();
        var id = StoreReceipts.Credit(db.Server, "u1", product, "r-17", 1000);

        Assert.Equal("purchase-r-17", id);
        Assert.Equal(new CreditRecord(cents, CreditRecord.Purchase, 1000), CreditRecord.FromTree(db.Server.Get(CreditRecord.PathOf("u1", id!))));
    }

    [Fact]
    public void AReceiptDeliveredAgainIsNotCreditedAgain()
    {
        using var db = TreeDbHarness.InMemory();
        var first = StoreReceipts.Credit(db.Server, "u1", "coin_2000", "r-1", 1000);
        // The credit is marked claimed before the redelivery, so a Credit that wrote the record
        // afresh would lose the mark and make the coins claimable twice.
        db.Server.Set(CreditRecord.PathOf("u1", first!) + "/" + CreditRecord.ClaimedKey, TreeValue.True);

        var again = StoreReceipts.Credit(db.Server, "u1", "coin_2000", "r-1", 2000);
        var other = StoreReceipts.Credit(db.Server, "u1", "coin_2000", "r-2", 3000);

        Assert.Equal(first, again);
        Assert.Equal(new CreditRecord(200_000, CreditRecord.Purchase, 1000, Claimed: true), CreditRecord.FromTree(db.Server.Get(CreditRecord.PathOf("u1", first!))));
        // Three calls leave two children: r-1 once, still with time 1000 and not 2000, and r-2.
        Assert.Equal(2, db.Server.Get(CreditRecord.LedgerOf("u1"))!.ChildCount);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData("coin_999999")]
    [InlineData("com.VanteloPoker.coin_2000")]
    [InlineData("")]
    public void AProductTheShopDoesNotSellPaysNothing(string product)
    {
        using var db = TreeDbHarness.InMemory();
        Assert.Null(StoreReceipts.Credit(db.Server, "u1", product, "r-1", 1000));
        // The ledger itself must be absent, so a refused product leaves no empty or zero credit
        // behind.
        Assert.Null(db.Server.Get(CreditRecord.LedgerOf("u1")));
    }
}
