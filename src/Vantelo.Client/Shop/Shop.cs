using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Shop;

/// <summary>The shop page: one button per coin pack, the failure popup, and the new balance reported to the dashboard once the coins are credited.</summary>
/// <remarks>
/// The coins are credited by <see cref="IAPManager"/> (through the credit ledger) before the purchase is confirmed to
/// the store; this page logs the purchase, shows what failed, and hands the committed balance on.
/// </remarks>
public sealed class Shop : Component
{
    public const string PurchasingSuccessfulLog = " purchasing successful. Trying to increase balance by ";
    public const string BalanceUpdatedLog = "Balance successfully updated";
    public const string FailedMessage = "The purchase did not go through. Nothing was charged.";
    public const string DelayedMessage = "Your purchase is paid, but its coins could not be added yet. They are added the next time the game starts.";

    public Popup? PurchaseFailedPopup;
    public Text? PurchaseFailedText;

    /// <summary>The price label of each pack, by coins.</summary>
    public Dictionary<int, Text> PriceTexts { get; } = [];

    public IAPManager? iapManager;

    private IAPManager? bound;
    private bool shownNow;

    /// <summary>The committed balance after a purchase (the dashboard animates to it).</summary>
    public event Action<double>? SetFinalBalance;

    // Bound at open, not at start: the page starts only when first shown, and a purchase left from an earlier run
    // is credited while another page is up.
    protected override void OnOpen() => Bind(IAPData.iapManager);

    protected override void OnClose()
    {
        // Closing with its screen hides the page: its failure handler must not outlive it.
        if (shownNow)
        {
            SetShown(false);
        }
        Bind(null);
    }

    /// <summary>The page was shown or hidden.</summary>
    public void SetShown(bool shown)
    {
        shownNow = shown;
        if (shown)
        {
            iapManager = IAPData.iapManager;
            Bind(iapManager);
            if (iapManager is { } manager)
            {
                manager.PurchaseFailed += PurchaseFailed;
            }
            ShowPrices();
        }
        else
        {
            iapManager?.ClearPurchaseFailed();
        }
    }

    public void Purchase2000ButtonClicked() => Purchase(2000);

    public void Purchase4000ButtonClicked() => Purchase(4000);

    public void Purchase10000ButtonClicked() => Purchase(10000);

    public void Purchase15000ButtonClicked() => Purchase(15000);

    public void Purchase50000ButtonClicked() => Purchase(50000);

    public void PurchaseFailedPopupCloseButtonClicked() => PurchaseFailedPopup?.Hide();

    public void CoinsPurchaseSuccessful(string productID, int amount) =>
        Log.Info(productID + PurchasingSuccessfulLog + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void OnBalanceUpdateSuccess(double balance)
    {
        GameState.Balance = balance;
        SetFinalBalance?.Invoke(balance);
        Log.Info(BalanceUpdatedLog);
    }

    public void PurchaseFailed() => ShowFailure(FailedMessage);

    /// <summary>A paid purchase waits for its coins: said so, not reported as a failed payment.</summary>
    public void PurchaseCreditDelayed() => ShowFailure(DelayedMessage);

    private void Purchase(int coins)
    {
        var manager = iapManager ?? IAPData.iapManager;
        if (manager is null)
        {
            return;
        }
        // Platforms without a store have no id for the pack: nothing happens.
        if (IAPProductConfig.ProductIdOf(manager.Platform, coins) is not { } productId)
        {
            return;
        }
        manager.SetConsumablePurchaseSuccess(CoinsPurchaseSuccessful);
        manager.PurchaseProductID(productId);
    }

    private void ShowFailure(string message)
    {
        if (PurchaseFailedText is not null)
        {
            PurchaseFailedText.Content = message;
        }
        PurchaseFailedPopup?.BringToFront();
        PurchaseFailedPopup?.Show();
    }

    private void ShowPrices()
    {
        var manager = iapManager ?? IAPData.iapManager;
        if (IAPManager.m_StoreController is not { } store || manager is null)
        {
            return;
        }
        foreach (var (coins, text) in PriceTexts)
        {
            if (IAPProductConfig.ProductIdOf(manager.Platform, coins) is { } id && store.Product(id) is { } product)
            {
                text.Content = product.Price;
            }
        }
    }

    /// <summary>Hears the manager's credits for as long as the page lives, shown or not: a purchase finishes after the page is left.</summary>
    private void Bind(IAPManager? manager)
    {
        if (ReferenceEquals(bound, manager))
        {
            return;
        }
        if (bound is not null)
        {
            bound.PurchaseCredited -= OnBalanceUpdateSuccess;
            bound.PurchaseCreditDelayed -= PurchaseCreditDelayed;
        }
        bound = manager;
        if (manager is not null)
        {
            manager.PurchaseCredited += OnBalanceUpdateSuccess;
            manager.PurchaseCreditDelayed += PurchaseCreditDelayed;
        }
    }
}
