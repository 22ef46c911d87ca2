/*
 * Runs the purchase store's behaviour through set-up, purchase, redelivery, redemption and
 * confirmation, using only the clients a rig supplies. Each test creates its own rig, signs in
 * anonymously where it needs a player, attaches a recording listener through SetUp, then acts and
 * waits with Until for the listener or the backend to show the result. The order matters: sign-in
 * comes before SetUp, and after a Restart both the session and the listener have to be established
 * again.
 */
using Vantelo.Client.Platform.Store;
using Vantelo.Protocol.Store;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What every adapter of the purchase store must do the same way; each adapter family's tests derive from this.</summary>
public abstract class StoreContract
{
    /// <summary>
    /// The default product list for SetUp, and the set that the first test expects to be available.
    /// </summary>
    private static readonly string[] Packs = ["coin_2000", "coin_4000", "coin_10000", "coin_15000", "coin_50000"];

    /// <summary>
    /// Called once per test, which disposes the rig at its end, so an override should hand out a
    /// new rig each time.
    /// </summary>
    protected abstract StoreContractRig CreateRig();

    /// <summary>
    /// Initializes the store with a new listener and returns once set-up has succeeded or failed.
    /// With no products given it asks for all of Packs.
    /// </summary>
    private static RecordingStoreListener SetUp(StoreContractRig rig, params string[] products)
    {
        var listener = new RecordingStoreListener();
        rig.Store.Initialize(products.Length > 0 ? products : Packs, listener);
        // A failure ends the wait too, so a failed set-up shows up in the caller's assertions and
        // not as a wait that runs out.
        rig.Until(() => listener.Initialized + listener.InitializeFailures.Count > 0, "the set-up ends");
        return listener;
    }

    /// <summary>The signed-in player's purchases the store still keeps.</summary>
    private static int PendingCount(StoreContractRig rig) =>
        rig.Run(rig.Functions.CallAsync(StoreCalls.Pending, null)).Data.TryGetValue(StoreCalls.ReceiptsKey, out var list) ? ((IDictionary<string, object>)list).Count : 0;

    /// <summary>Waits for the one purchase just made; the set-up's own fetch of pending purchases may deliver it a second time.</summary>
    /// <remarks>That fetch runs on the backend's worker and can reach the store after the purchase did (seen under load).</remarks>
    private static StorePurchase Delivered(StoreContractRig rig, RecordingStoreListener listener, string because)
    {
        rig.Until(() => listener.Purchases.Count >= 1, because);
        // Counts receipts, not deliveries: two deliveries of one receipt pass, while two different
        // receipts fail.
        Assert.Single(listener.Purchases.Select(p => p.ReceiptId).Distinct());
        return listener.Purchases[0];
    }

    [Fact]
    public void The_set_up_offers_the_packs_with_names_and_prices_and_a_purchase_asks_the_player_first()
    {
        using var rig = CreateRig();
        rig.Run(rig.Auth.SignInAnonymouslyAsync());
        // One product the store does not sell is requested along with the packs; it must come out
        // as unavailable without failing the set-up.
        var listener = SetUp(rig, [.. Packs, "coin_999"]);

        Assert.Equal(1, listener.Initialized);
        Assert.True(rig.Store.IsInitialized);
        Assert.All(Packs, p => Assert.True(rig.Store.IsAvailable(p)));
        Assert.False(rig.Store.IsAvailable("coin_999"));
        Assert.Equal(new StoreProductInfo("coin_10000", "10,000 coins", "$4.99"), rig.Store.Product("coin_10000"));

        // The dialog now declines, so this purchase has to end as a cancel reported to the
        // listener.
        rig.Dialog.Buys = false;
        rig.Store.Purchase("coin_10000");
        rig.Until(() => listener.Failures.Count == 1, "the cancel is reported");
        rig.Store.Purchase("coin_999");
        // Failures accumulate in the listener, so the second refusal is awaited as a count of 2.
        rig.Until(() => listener.Failures.Count == 2, "the unknown product is reported");
        Assert.Equal([("coin_10000", StoreServiceClient.UserCancelledReason), ("coin_999", StoreServiceClient.UnavailableReason)], listener.Failures);
        // Only the declined pack reached the dialog: the unknown product is refused before the
        // player is asked.
        Assert.Equal(["coin_10000"], rig.Dialog.Asked.Select(p => p.ProductId));

        rig.Dialog.Buys = true;
        rig.Store.Purchase("coin_10000");
        var purchase = Delivered(rig, listener, "the purchase is delivered");
        Assert.Equal("coin_10000", purchase.ProductId);
        // The receipt carries its own id, which must match the one on the purchase, since
        // redeeming sends only the receipt.
        Assert.Equal(purchase.ReceiptId, purchase.Receipt.Child(StoreCalls.IdKey)!.Text);
    }

    [Fact]
    public void A_purchase_kept_pending_is_delivered_at_every_start_until_it_is_confirmed_and_redeems_into_one_credit()
    {
        using var rig = CreateRig();
        rig.Run(rig.Auth.SignInAnonymouslyAsync());
        var listener = SetUp(rig);
        rig.Store.Purchase("coin_4000");
        var bought = Delivered(rig, listener, "the purchase is delivered");

        // The purchase has not been confirmed at this point, so it has to survive the restart.
        rig.Restart();
        // The store does not deliver to a signed-out player, so the session must be back before
        // set-up.
        rig.Until(() => rig.Auth.CurrentUser is not null, "the kept session signs in again");
        // A new listener starts with no purchases, so whatever it records was delivered in this
        // start.
        listener = SetUp(rig);
        rig.Until(() => listener.Purchases.Count == 1, "the pending purchase is delivered again");
        Assert.Equal(bought.ReceiptId, listener.Purchases[0].ReceiptId);

        // The receipt goes to the backend as plain data, taken from the redelivered purchase and
        // not from the first delivery.
        var redeem = new Dictionary<string, object?> { [StoreCalls.ReceiptKey] = listener.Purchases[0].Receipt.ToPlain() };
        var credit = rig.Run(rig.Functions.CallAsync(StoreCalls.Redeem, redeem)).Data[StoreCalls.CreditKey];
        Assert.Equal("purchase-" + bought.ReceiptId, credit);
        // Redeeming the same receipt again must return the same credit id, so a retry after a lost
        // answer cannot create a second credit.
        Assert.Equal(credit, rig.Run(rig.Functions.CallAsync(StoreCalls.Redeem, redeem)).Data[StoreCalls.CreditKey]);

        rig.Store.ConfirmPendingPurchase(listener.Purchases[0]);
        // The confirmation is sent without an answer to wait for: the store drops the purchase soon after.
        rig.Until(() => PendingCount(rig) == 0, "the store forgets the confirmed purchase");
        rig.Restart();
        rig.Until(() => rig.Auth.CurrentUser is not null, "the kept session signs in again");
        listener = SetUp(rig);
        // A delivery that must not happen cannot be awaited. The test therefore asks for pending
        // purchases explicitly, makes a round trip to the backend and drains the queue, giving a
        // wrong delivery the chance to arrive before the assertion.
        rig.Store.FetchPending();
        rig.Run(rig.Functions.CallAsync(StoreCalls.Pending, null));
        rig.Queue.Drain();
        Assert.Empty(listener.Purchases);
    }

    [Fact]
    public void A_second_purchase_while_the_store_asks_is_refused_and_a_purchase_answered_complete_is_confirmed_at_once()
    {
        using var rig = CreateRig();
        rig.Run(rig.Auth.SignInAnonymouslyAsync());
        var listener = SetUp(rig);
        // Set before the purchase, because the listener's answer at delivery decides whether the
        // store keeps the purchase pending.
        listener.Answer = PurchaseProcessingResult.Complete;
        // Keeps the dialog open until the test answers it, which leaves the first purchase in
        // progress while the second is attempted.
        rig.Dialog.Holds = true;

        rig.Store.Purchase("coin_2000");
        rig.Until(() => rig.Dialog.Open is not null, "the store asks");
        rig.Store.Purchase("coin_50000");
        rig.Until(() => listener.Failures.Count == 1, "the second purchase is refused");
        // Accepts the held dialog, showing that the refused second purchase did not disturb the
        // first.
        rig.Dialog.Open!(true);
        var first = Delivered(rig, listener, "the first purchase is delivered");

        Assert.Equal([("coin_50000", StoreServiceClient.InProgressReason)], listener.Failures);
        Assert.Equal("coin_2000", first.ProductId);
        // The test makes no ConfirmPendingPurchase call, so the Complete answer alone must clear
        // the purchase.
        rig.Until(() => PendingCount(rig) == 0, "the store forgets it");
    }

    /// <summary>
    /// There is no sign-in here: set-up must still succeed, and only the purchase is refused. The
    /// product id is checked but not the reason.
    /// </summary>
    [Fact]
    public void Signed_out_the_store_sets_up_but_neither_sells_nor_delivers()
    {
        using var rig = CreateRig();
        var listener = SetUp(rig);
        Assert.Equal(1, listener.Initialized);

        rig.Store.Purchase("coin_2000");
        rig.Until(() => listener.Failures.Count == 1, "the purchase is refused");
        Assert.Empty(listener.Purchases);
        Assert.Equal("coin_2000", listener.Failures[0].ProductId);
    }
}
