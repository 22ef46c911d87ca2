/*
 * Drives the store through the function registry, the way a client reaches it. Buy keeps a
 * purchase and answers with a signed receipt, Pending lists what is kept, Redeem turns a receipt
 * into a credit in the player's ledger, and Confirm removes the purchase. The constructor serves a
 * store without failures, and a test may serve another in its place. Tree, clock and signer stay
 * the same across that switch, so earlier purchases and receipts remain valid.
 */
using Vantelo.Backend.Functions;
using Vantelo.Backend.Store;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Store;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.Store;

/// <summary>The desktop store through its functions: what it sells, the receipts it signs, the purchases it keeps, and what a receipt pays.</summary>
public sealed class DesktopStoreTests : IDisposable
{
    private readonly TreeDbHarness db = TreeDbHarness.InMemory();
    private readonly FunctionRegistry functions = new();
    /// <summary>
    /// Shared by the stores that Serve creates; a new signer for each would make receipts from
    /// before a switch worthless.
    /// </summary>
    private readonly ReceiptSigner signer = ReceiptSigner.Ephemeral();

    public DesktopStoreTests() => Serve(StoreFailure.None);

    public void Dispose() => db.Dispose();

    /// <summary>
    /// Registers under the same names as before, so a second call replaces the handlers and later
    /// calls meet the new failure setting.
    /// </summary>
    private DesktopStore Serve(StoreFailure failure)
    {
        var store = new DesktopStore(db.Server, signer, db.Time, new StoreOptions { Failure = failure });
        new StoreFunctions(store, db.Server, db.Time).RegisterIn(functions);
        return store;
    }

    /// <summary>
    /// A null uid calls as a signed-out player. GetAwaiter().GetResult() rethrows the original
    /// exception where Result would wrap it in an AggregateException, and Refused depends on that
    /// to catch a FunctionException.
    /// </summary>
    private TreeValue? Call(string? uid, string name, TreeValue? data = null) =>
        functions.CallAsync(uid is null ? TreeIdentity.Anonymous : TreeIdentity.User(uid), name, data).GetAwaiter().GetResult();

    private FunctionException Refused(string? uid, string name, TreeValue? data = null) =>
        Assert.Throws<FunctionException>(() => Call(uid, name, data));

    private TreeValue Buy(string uid, string product) =>
        Call(uid, StoreCalls.Buy, TreeValue.Map((StoreCalls.ProductKey, TreeValue.Of(product))))!.Child(StoreCalls.ReceiptKey)!;

    private TreeValue? Redeem(string uid, TreeValue receipt) =>
        Call(uid, StoreCalls.Redeem, TreeValue.Map((StoreCalls.ReceiptKey, receipt)));

    /// <summary>
    /// Copies the receipt with one value exchanged and the rest, the old signature included, left
    /// alone. A key the receipt does not have changes nothing.
    /// </summary>
    private static TreeValue With(TreeValue receipt, string key, TreeValue value) =>
        TreeValue.Map(receipt.Children.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Key == key ? value : c.Value)))!;

    [Fact]
    public void The_catalogue_is_the_five_coin_packs_with_prices_and_is_listed_to_a_signed_out_start()
    {
        var products = Call(null, StoreCalls.Products)!.Child(StoreCalls.ProductsKey)!;

        // Sorting by key must give the order of CoinPacks.All, so the keys carry the order of the
        // catalogue.
        Assert.Equal(CoinPacks.All.Select(p => p.ProductId), products.Children.OrderBy(c => c.Key).Select(c => c.Value.Child(StoreCalls.IdKey)!.Text));
        Assert.All(products.Children.Values, p => Assert.StartsWith("$", p.Child(StoreCalls.PriceKey)!.Text, StringComparison.Ordinal));
        Assert.Equal("10,000 coins", StoreCatalogue.Of("coin_10000")!.Title);
    }

    [Fact]
    public void A_purchase_is_kept_with_a_unique_signed_receipt_until_its_buyer_confirms_it()
    {
        var first = Buy("u1", "coin_10000");
        // Puts a second between the two purchases, since the pending list is checked below in
        // buying order, sorted by key.
        db.Time.Advance(TimeSpan.FromSeconds(1));
        var second = Buy("u1", "coin_10000");
        Buy("u2", "coin_2000");

        Assert.NotEqual(first.Child(StoreCalls.IdKey)!.Text, second.Child(StoreCalls.IdKey)!.Text);
        var pending = Call("u1", StoreCalls.Pending)!.Child(StoreCalls.ReceiptsKey)!;
        Assert.Equal([first, second], pending.Children.OrderBy(c => c.Key).Select(c => c.Value));

        // Another player's confirmation, an unknown id and a crafted path change nothing.
        Call("u2", StoreCalls.Confirm, TreeValue.Map((StoreCalls.IdKey, first.Child(StoreCalls.IdKey))));
        Call("u1", StoreCalls.Confirm, TreeValue.Map((StoreCalls.IdKey, TreeValue.Of("r-unknown"))));
        Call("u1", StoreCalls.Confirm, TreeValue.Map((StoreCalls.IdKey, TreeValue.Of("../u2"))));
        // Both of u1's purchases are still there, and the next line shows that the path pointing
        // at u2 removed nothing there either.
        Assert.Equal(2, Call("u1", StoreCalls.Pending)!.Child(StoreCalls.ReceiptsKey)!.ChildCount);
        Assert.Equal(1, Call("u2", StoreCalls.Pending)!.Child(StoreCalls.ReceiptsKey)!.ChildCount);

        Call("u1", StoreCalls.Confirm, TreeValue.Map((StoreCalls.IdKey, first.Child(StoreCalls.IdKey))));
        Assert.Equal([second], Call("u1", StoreCalls.Pending)!.Child(StoreCalls.ReceiptsKey)!.Children.Values);
    }

    [Fact]
    public void A_receipt_pays_its_packs_coins_into_the_ledger_once_however_often_it_is_redeemed()
    {
        var receipt = Buy("u1", "coin_10000");
        var id = receipt.Child(StoreCalls.IdKey)!.Text;

        var credit = Redeem("u1", receipt)!.Child(StoreCalls.CreditKey)!.Text;
        // Marks the credit as claimed, as if its coins had been collected. If redeeming again
        // wrote a fresh record, this mark would be lost and the coins could be collected twice.
        db.Server.Set(CreditRecord.PathOf("u1", credit) + "/" + CreditRecord.ClaimedKey, TreeValue.True);
        db.Time.Advance(TimeSpan.FromMinutes(5));
        var again = Redeem("u1", receipt)!.Child(StoreCalls.CreditKey)!.Text;

        // The credit id is built from the receipt id, so a repeat finds the same ledger entry
        // instead of adding one.
        Assert.Equal("purchase-" + id, credit);
        Assert.Equal(credit, again);
        var ledger = db.Server.Get(CreditRecord.LedgerOf("u1"))!;
        Assert.Equal(1, ledger.ChildCount);
        // Issued is taken from the stored record, which leaves the amount, the reason and the
        // claimed mark to be compared: 10,000 coins at 100 cents each are 1,000,000 cents.
        Assert.Equal(new CreditRecord(1_000_000, CreditRecord.Purchase, CreditRecord.FromTree(ledger.Child(credit))!.Issued, Claimed: true), CreditRecord.FromTree(ledger.Child(credit)));
    }

    /// <summary>
    /// An empty part leaves the receipt untouched, so the first row fails only because u2 redeems
    /// what u1 bought. The signature rows cover valid base64 with the wrong content, no signature,
    /// and text that cannot be decoded; the last must also end as a refusal, not as an internal
    /// error.
    /// </summary>
    public static TheoryData<string, string, string> Forgeries => new()
    {
        // who redeems, which part is changed, to what
        { "u2", "", "" },
        { "u1", StoreCalls.ProductKey, "coin_50000" },
        { "u1", StoreCalls.IdKey, "rsomebodyelse" },
        { "u1", StoreCalls.IssuedKey, "1" },
        { "u1", StoreCalls.SignatureKey, "AAAA" },
        { "u1", StoreCalls.SignatureKey, "" },
        { "u1", StoreCalls.SignatureKey, "not base64!" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_receipt_changed_in_any_part_or_redeemed_by_another_player_pays_nothing(string redeemer, string part, string value)
    {
        var receipt = Buy("u1", "coin_10000");
        // The issue time is a number in the tree, so its text is parsed first; the forgery then
        // differs in value and not in type.
        var forged = part switch
        {
            "" => receipt,
            StoreCalls.IssuedKey => With(receipt, part, TreeValue.Of(long.Parse(value, System.Globalization.CultureInfo.InvariantCulture))),
            _ => With(receipt, part, TreeValue.Of(value)),
        };

        var refusal = Refused(redeemer, StoreCalls.Redeem, TreeValue.Map((StoreCalls.ReceiptKey, forged)));

        Assert.Equal(FunctionErrorCode.PermissionDenied, refusal.Code);
        // Neither the buyer nor the other player may end up with a credit.
        Assert.Null(db.Server.Get(CreditRecord.LedgerOf("u1")));
        Assert.Null(db.Server.Get(CreditRecord.LedgerOf("u2")));
    }

    [Fact]
    public void A_receipt_signed_by_another_installation_pays_nothing()
    {
        // This store uses the same tree and clock and names the right buyer, so the foreign
        // signing key is what gets the receipt refused.
        var elsewhere = new DesktopStore(db.Server, ReceiptSigner.Ephemeral(), db.Time).Buy("u1", "coin_50000");

        Assert.Equal(FunctionErrorCode.PermissionDenied, Refused("u1", StoreCalls.Redeem, TreeValue.Map((StoreCalls.ReceiptKey, elsewhere.ToTree()))).Code);
        Assert.Null(db.Server.Get(CreditRecord.LedgerOf("u1")));
    }

    [Fact]
    public void Signed_out_callers_neither_buy_list_confirm_nor_redeem()
    {
        // All four calls send the same map, which fits only Buy. Unauthenticated for each of them
        // shows that the caller is checked before the data.
        foreach (var name in new[] { StoreCalls.Buy, StoreCalls.Pending, StoreCalls.Confirm, StoreCalls.Redeem })
        {
            Assert.Equal(FunctionErrorCode.Unauthenticated, Refused(null, name, TreeValue.Map((StoreCalls.ProductKey, TreeValue.Of("coin_2000")))).Code);
        }
        Assert.Null(db.Server.Get(StorePaths.Purchases));
    }

    /// <summary>
    /// Initialize already fails the product list, Purchase declines a pack that is sold, and None
    /// gets an unknown product, so the last row tests the catalogue and not a provoked failure.
    /// </summary>
    [Theory]
    [InlineData(StoreFailure.Initialize, StoreCalls.Products, FunctionErrorCode.Internal, DesktopStore.UnavailableMessage)]
    [InlineData(StoreFailure.Purchase, StoreCalls.Buy, FunctionErrorCode.PermissionDenied, StoreOptions.DeclinedReason)]
    [InlineData(StoreFailure.None, StoreCalls.Buy, FunctionErrorCode.PermissionDenied, DesktopStore.NotSoldMessage)]
    public void A_provoked_failure_or_an_unknown_product_is_refused_with_its_reason_and_keeps_nothing(StoreFailure failure, string call, FunctionErrorCode code, string reason)
    {
        Serve(failure);
        // With no failure set, only an id outside the catalogue can make the purchase fail.
        var product = failure == StoreFailure.None ? "coin_999" : "coin_2000";

        var refusal = Refused("u1", call, TreeValue.Map((StoreCalls.ProductKey, TreeValue.Of(product))));

        Assert.Equal((code, reason), (refusal.Code, refusal.Message));
        Assert.Null(db.Server.Get(StorePaths.Purchases));
    }

    [Fact]
    public void A_provoked_redeem_failure_keeps_the_purchase_and_issues_no_credit()
    {
        var receipt = Buy("u1", "coin_4000");
        // Switched after buying, so the purchase succeeds and only the redeeming fails.
        Serve(StoreFailure.Redeem);

        Assert.Equal(StoreFunctions.RedeemUnavailableMessage, Refused("u1", StoreCalls.Redeem, TreeValue.Map((StoreCalls.ReceiptKey, receipt))).Message);
        Assert.Null(db.Server.Get(CreditRecord.LedgerOf("u1")));
        // The purchase stays pending because nothing confirmed it, so the player has not lost what
        // was bought.
        Assert.Equal(1, Call("u1", StoreCalls.Pending)!.Child(StoreCalls.ReceiptsKey)!.ChildCount);
    }
}
