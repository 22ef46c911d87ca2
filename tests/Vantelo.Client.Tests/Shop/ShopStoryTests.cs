/*
 * Drives the coin shop end to end: taps on the pack tiles and the store's sheet go through the
 * client to the embedded store, and the outcome is read back from the stored balance, the credit
 * ledger, the pending purchases and the log. xUnit makes a new instance, and so a new rig, for
 * each test, and a new guest begins with 5000 coins. A restart is Quit followed by LaunchSignedIn
 * on the same rig, so unconfirmed purchases come back.
 */
using Vantelo.Backend.Store;
using Vantelo.Client.Backend;
using Vantelo.Client.Shop;
using Vantelo.Client.State;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Store;
using ShopPage = Vantelo.Client.Shop.Shop;

namespace Vantelo.Client.Tests.Shop;

/// <summary>The coin shop from the lobby's tiles to the balance, over the embedded store and credit ledger, on the virtual clock.</summary>
public sealed class ShopStoryTests : IDisposable
{
    private readonly ShopRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Buying_the_10000_pack_asks_the_store_then_raises_the_balance_by_10000_once_and_confirms_the_purchase()
    {
        rig.LaunchSignedIn();
        rig.OpenShop();
        Assert.Equal("$4.99", rig.Shop.PriceTexts[10000].Content);

        rig.Host.Tap(rig.Lobby.Find<Button>("Purchase10000Button"));
        rig.Lobby.RunUntil(() => rig.Sheet.Asking is not null, 2, "the store's sheet");
        Assert.Equal("10,000 coins", rig.Sheet.ProductText!.Content);
        Assert.Equal("$4.99", rig.Sheet.PriceText!.Content);
        rig.Host.Tap(rig.Lobby.Find<Button>("BuyButton"));
        rig.Lobby.RunUntil(() => GameState.Balance == 15000, 2, "the coins on the balance");
        rig.Host.Advance(1.1);

        Assert.Equal(15000, rig.StoredBalance);
        Assert.Equal("15000", rig.Lobby.Dashboard.BalanceText!.Content);
        // The ledger counts in cents: 10,000 coins times 100 is 1,000,000. Issued is copied from
        // the record itself, so the comparison leaves the issue time unchecked while fixing
        // amount, kind and claimed flag.
        Assert.Equal([new CreditRecord(1_000_000, CreditRecord.Purchase, rig.PurchaseCredits[0].Issued, Claimed: true)], rig.PurchaseCredits);
        Assert.Empty(rig.Pending);
        var infos = rig.Host.Logs.Infos;
        Assert.Contains("Purchasing product asychronously: 'coin_10000'", infos);
        // Single with an expected value fails on zero and on two matches, so a purchase handled
        // twice would show here even if the balance came out right.
        Assert.Single(infos, "coin_10000 purchasing successful. Trying to increase balance by 10000");
        Assert.Single(infos, ShopPage.BalanceUpdatedLog);
        Assert.False(rig.FailedPopup.IsShown);

        // The next start finds nothing left to deliver.
        rig.Quit();
        rig.LaunchSignedIn();
        rig.Host.RunFrames(5);
        Assert.Equal(15000, rig.StoredBalance);
        Assert.Single(rig.PurchaseCredits);
    }

    /// <summary>
    /// Both cases end in the same popup by different routes: with a working store the test taps
    /// Cancel, and with StoreFailure.Purchase it taps Buy and the store declines.
    /// </summary>
    [Theory]
    [InlineData(StoreFailure.None, Vantelo.Client.Platform.Store.StoreServiceClient.UserCancelledReason)]
    [InlineData(StoreFailure.Purchase, StoreOptions.DeclinedReason)]
    public void A_cancelled_or_declined_purchase_shows_the_failure_popup_and_pays_nothing(StoreFailure failure, string reason)
    {
        rig.UseStore(failure);
        rig.LaunchSignedIn();
        rig.OpenShop();

        rig.Buy(2000, confirm: reason != Vantelo.Client.Platform.Store.StoreServiceClient.UserCancelledReason);

        Assert.True(rig.FailedPopup.IsShown);
        Assert.Equal(ShopPage.FailedMessage, rig.Shop.PurchaseFailedText!.Content);
        Assert.Contains($"OnPurchaseFailed: FAIL. Product: 'coin_2000', PurchaseFailureReason: {reason}", rig.Host.Logs.Infos);
        Assert.Equal(5000, rig.StoredBalance);
        Assert.Empty(rig.PurchaseCredits);
        Assert.Empty(rig.Pending);
        rig.Host.Tap(rig.FailedPopup.FindDeep("CloseButton")!);
        Assert.False(rig.FailedPopup.IsShown);
    }

    [Fact]
    public void A_purchase_before_the_store_is_ready_fails_at_once_without_contacting_the_store()
    {
        rig.UseStore(StoreFailure.Initialize);
        // LaunchSignedIn does not fit here: it ends by waiting for IAPManager.m_StoreController,
        // and set-up fails in this test. The steps before that wait are repeated instead.
        Vantelo.Client.Startup.ClientStart.Run(rig.Host.Loop, rig.Ports());
        rig.Lobby.RunUntil(() => Vantelo.Client.Lobby.LobbyManager.lobbyManager is { IsOpen: true }, 10, "the lobby");
        rig.Host.RunFrames(2);
        rig.Lobby.SignInAsGuest();
        rig.OpenShop();

        rig.Host.Tap(rig.Lobby.Find<Button>("Purchase10000Button"));
        rig.Host.RunFrames(2);

        Assert.Contains(IAPManager.InitializeFailedLog + DesktopStore.UnavailableMessage, rig.Host.Logs.Infos);
        Assert.Contains(IAPManager.NotInitialisedLog, rig.Host.Logs.Infos);
        Assert.True(rig.FailedPopup.IsShown);
        Assert.Null(rig.Sheet.Asking);
        // Calls gains a key at a function's first call, so a missing Buy key is read as 0 where
        // the indexer would throw.
        Assert.Equal(0, rig.Calls.GetValueOrDefault(StoreCalls.Buy));
    }

    [Fact]
    public void Two_pack_buttons_one_after_the_other_leave_one_success_handler_and_a_double_click_buys_once()
    {
        rig.LaunchSignedIn();
        rig.OpenShop();
        // The cancelled purchase comes first so that a success handler it left behind would be
        // counted below. The next pack must then bring the balance to 5000 + 4000 = 9000.
        rig.Buy(2000, confirm: false);
        rig.Host.Tap(rig.FailedPopup.FindDeep("CloseButton")!);

        var tile = rig.Lobby.Find<Button>("Purchase4000Button");
        rig.Host.Tap(tile);
        rig.Lobby.RunUntil(() => rig.Sheet.Asking is not null, 2, "the store's sheet");
        // The second click of a double click lands on the store's sheet, which holds the pointer.
        rig.Host.TapAt(Vantelo.Testing.Engine.HeadlessHost.CenterOf(tile));
        rig.Host.RunFrames(2);
        rig.Host.Tap(rig.Lobby.Find<Button>("BuyButton"));
        rig.Lobby.RunUntil(() => GameState.Balance == 9000, 2, "the coins on the balance");
        rig.Host.RunFrames(10);

        Assert.Equal(1, IAPData.iapManager!.ConsumablePurchaseSuccessHandlers);
        // The count runs from the rig's creation, so 1 also shows that the cancelled purchase sent
        // no Buy call.
        Assert.Equal(1, rig.Calls[StoreCalls.Buy]);
        Assert.Equal(9000, rig.StoredBalance);
        Assert.Single(rig.PurchaseCredits);
        Assert.Single(rig.Host.Logs.Infos, "coin_4000 purchasing successful. Trying to increase balance by 4000");
    }

    [Fact]
    public void A_purchase_whose_credit_fails_is_not_confirmed_and_is_credited_once_at_the_next_start()
    {
        rig.UseStore(StoreFailure.Redeem);
        rig.LaunchSignedIn();
        rig.OpenShop();
        rig.Buy(10000);

        Assert.True(rig.FailedPopup.IsShown);
        // The store has sold the pack and just the credit failed, so the shop shows the delayed
        // message instead of the failed one, and the receipt stays pending for a later delivery.
        Assert.Equal(ShopPage.DelayedMessage, rig.Shop.PurchaseFailedText!.Content);
        Assert.Equal(5000, rig.StoredBalance);
        Assert.Single(rig.Pending);
        Assert.Empty(rig.PurchaseCredits);
        Assert.Contains(IAPManager.NotCreditedLog + StoreFunctions.RedeemUnavailableMessage, rig.Host.Logs.Errors);

        rig.Quit();
        // UseStore builds a new store over the same server and signer, so the purchase is still
        // pending under the same key. It has to run before the launch, which is when the pending
        // purchase is delivered.
        rig.UseStore(StoreFailure.None);
        rig.LaunchSignedIn();
        rig.Lobby.RunUntil(() => rig.Pending.Count == 0, 2, "the purchase confirmed");
        rig.Host.Advance(1.1);

        Assert.Equal(15000, rig.StoredBalance);
        Assert.Equal(15000, GameState.Balance);
        Assert.Equal("15000", rig.Lobby.Dashboard.BalanceText!.Content);
        Assert.Single(rig.PurchaseCredits);
        Assert.Contains(IAPManager.UnhandledPurchaseLog + "coin_10000", rig.Host.Logs.Infos);

        rig.Quit();
        rig.LaunchSignedIn();
        rig.Host.RunFrames(5);
        Assert.Equal(15000, rig.StoredBalance);
    }

    [Fact]
    public void A_purchase_claimed_but_not_confirmed_when_the_app_died_is_confirmed_at_the_next_start_without_paying_again()
    {
        rig.LaunchSignedIn();
        // This replaces the Confirm function registered by UseStore, so it must follow the last
        // UseStore; the later UseStore(None) puts a working one back.
        rig.LoseConfirmations();
        rig.OpenShop();
        rig.Buy(10000);
        rig.Lobby.RunUntil(() => GameState.Balance == 15000, 2, "the coins on the balance");
        Assert.Single(rig.Pending);

        rig.Quit();
        rig.UseStore(StoreFailure.None);
        rig.LaunchSignedIn();
        rig.Lobby.RunUntil(() => rig.Pending.Count == 0, 2, "the purchase confirmed");

        Assert.Equal(15000, rig.StoredBalance);
        Assert.Single(rig.PurchaseCredits);
        // At the restart the receipt leads to the same credit, whose second claim is refused. The
        // client logs that refusal and still confirms, which is what empties the pending list.
        Assert.Contains(CreditService.ClaimFailedLog + CreditService.AlreadyClaimedError, rig.Host.Logs.Errors);
    }

    [Fact]
    public async Task A_receipt_delivered_or_redeemed_again_is_not_credited_twice()
    {
        rig.LaunchSignedIn();
        rig.LoseConfirmations();
        rig.OpenShop();
        rig.Buy(2000);
        rig.Lobby.RunUntil(() => GameState.Balance == 7000, 2, "the coins on the balance");
        var receipt = rig.Pending.Single();

        // The store delivers it again in this run, and the receipt is replayed to the server directly.
        IAPManager.m_StoreController!.FetchPending();
        rig.Host.RunFrames(3);
        var replay = BackendPorts.Functions!.CallAsync(StoreCalls.Redeem, new Dictionary<string, object?> { [StoreCalls.ReceiptKey] = receipt.ToTree().ToPlain() });
        // RunUntil drives the loop until the reply is in, so the await below finds a finished
        // task.
        rig.Lobby.RunUntil(() => replay.IsCompleted, 2, "the replay answered");
        var credit = (string)(await replay).Data[StoreCalls.CreditKey];
        string? claimError = null;
        CreditService.ClaimCredit(credit, null, e => claimError = e);
        rig.Lobby.RunUntil(() => claimError is not null, 2, "the claim answered");

        // The credit id is derived from the receipt id, so redeeming a receipt again names the
        // credit already in the ledger, and its claim is refused. The balance stays at 5000 + 2000
        // = 7000.
        Assert.Equal(StoreReceipts.CreditIdOf(receipt.Id), credit);
        Assert.Equal(CreditService.AlreadyClaimedError, claimError);
        Assert.Equal(7000, rig.StoredBalance);
        Assert.Single(rig.PurchaseCredits);
        Assert.Single(rig.Host.Logs.Infos, "coin_2000 purchasing successful. Trying to increase balance by 2000");
    }
}
