using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Store;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Protocol.Store;

namespace Vantelo.Client.Shop;

/// <summary>Talks to the purchase store: sets it up once per run, starts purchases, and turns each paid purchase into coins exactly once.</summary>
/// <remarks>
/// A paid purchase is kept pending with the store until its coins are on the balance: the game's server checks the
/// receipt and issues the credit `purchase-&lt;receipt id&gt;` (once, whatever is retried), the client claims it, and
/// only then is the purchase confirmed to the store. A purchase whose credit fails, or whose app dies on the way,
/// stays with the store and is delivered again when a player is signed in at the next start; an already claimed
/// credit then only confirms it. It lives beside <see cref="AppState"/> for the whole run.
/// </remarks>
public sealed class IAPManager : Component, IStoreListener
{
    public const string InitializedLog = "OnInitialized: PASS";
    public const string InitializeFailedLog = "OnInitializeFailed InitializationFailureReason:";
    public const string NotInitialisedLog = "store controller is not initialised..";
    public const string ProductFailedLog = "product purchase failed..";
    public const string PurchasingLog = "Purchasing product asychronously: '{0}'";
    public const string PurchaseFailedLog = "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}";
    public const string UnknownProductLog = "A purchase of a product the shop does not sell is left with the store: ";
    public const string UnhandledPurchaseLog = "Crediting a purchase no shop button asked for (left from an earlier run): ";
    public const string CreditedLog = "Purchase credited, confirming it to the store: ";
    public const string NotCreditedLog = "Purchase not credited yet; the store keeps it for the next start: ";
    public const string NoFunctionsMessage = "The game's server cannot be reached.";

    /// <summary>The store once its set-up has succeeded; none before (and for the whole run after a failed set-up).</summary>
    public static IStoreClient? m_StoreController;

    private readonly HashSet<string> delivering = new(StringComparer.Ordinal);
    private readonly HashSet<string> credited = new(StringComparer.Ordinal);
    private IStoreClient? store;
    private string? pendingFetchedFor;

    /// <summary>A purchase was paid; its coins are being credited.</summary>
    public event Action<string, int>? ConsumablePurchaseSuccess;

    public event Action? PurchaseFailed;

    /// <summary>A purchase's coins are on the balance (the new balance), and the purchase is confirmed to the store.</summary>
    public event Action<double>? PurchaseCredited;

    /// <summary>A paid purchase could not be credited now; it stays with the store for the next start.</summary>
    public event Action? PurchaseCreditDelayed;

    /// <summary>The store column this build sells under; the desktop uses Android's. Set before the set-up starts.</summary>
    public StorePlatform Platform { get; init; } = StorePlatform.Android;

    /// <summary>Whether the set-up was started this run (it is not started twice, even after a failure).</summary>
    public bool SetUpStarted { get; private set; }

    /// <summary>Creates the manager beside the app-level object and starts the store's set-up; the factory <see cref="AppState"/> calls.</summary>
    public static void Create()
    {
        if (AppState.appState is not { } app || IAPData.iapManager is { IsOpen: true })
        {
            return;
        }
        IAPData.iapManager = app.Element.AddComponent(new IAPManager());
    }

    protected override void OnOpen()
    {
        if (m_StoreController is null)
        {
            InitialisePurchasing();
        }
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // The backend's clients are wired after the app-level object exists: set up once they are there.
        if (!SetUpStarted)
        {
            InitialisePurchasing();
        }
        // Purchases left pending belong to an account: ask for them once a player is signed in, and again for another.
        if (StoreIsInitialised() && !string.IsNullOrEmpty(GameState.playerID) && !string.Equals(GameState.playerID, pendingFetchedFor, StringComparison.Ordinal))
        {
            pendingFetchedFor = GameState.playerID;
            m_StoreController!.FetchPending();
        }
    }

    protected override void OnClose()
    {
        if (ReferenceEquals(IAPData.iapManager, this))
        {
            IAPData.iapManager = null;
            m_StoreController = null;
        }
    }

    public void InitialisePurchasing()
    {
        if (StoreIsInitialised() || SetUpStarted || ShopPorts.Store is not { } platformStore)
        {
            return;
        }
        SetUpStarted = true;
        store = platformStore;
        store.Initialize([.. IAPProductConfig.ConsumablesOf(Platform).Keys], this);
    }

    public bool StoreIsInitialised() => m_StoreController is not null;

    public void PurchaseProductID(string productId)
    {
        if (!StoreIsInitialised())
        {
            Log.Info(NotInitialisedLog);
            PurchaseFailed?.Invoke();
            return;
        }
        if (!m_StoreController!.IsAvailable(productId))
        {
            Log.Info(ProductFailedLog);
            PurchaseFailed?.Invoke();
            return;
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, PurchasingLog, productId));
        m_StoreController.Purchase(productId);
    }

    /// <summary>Makes <paramref name="handler"/> the one success handler (a pack button does this before buying).</summary>
    public void SetConsumablePurchaseSuccess(Action<string, int> handler) => ConsumablePurchaseSuccess = handler;

    /// <summary>Removes every failure handler (the shop page does this when hidden).</summary>
    public void ClearPurchaseFailed() => PurchaseFailed = null;

    /// <summary>The failure handlers now set, for tests.</summary>
    public int PurchaseFailedHandlers => PurchaseFailed?.GetInvocationList().Length ?? 0;

    /// <summary>The success handlers now set, for tests.</summary>
    public int ConsumablePurchaseSuccessHandlers => ConsumablePurchaseSuccess?.GetInvocationList().Length ?? 0;

    public void OnInitialized()
    {
        Log.Info(InitializedLog);
        m_StoreController = store;
    }

    public void OnInitializeFailed(string reason) => Log.Info(InitializeFailedLog + reason);

    public void OnPurchaseFailed(string productId, string reason)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, PurchaseFailedLog, productId, reason));
        PurchaseFailed?.Invoke();
    }

    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        if (!IAPProductConfig.ConsumablesOf(Platform).TryGetValue(purchase.ProductId, out var coins))
        {
            Log.Error(UnknownProductLog + purchase.ProductId);
            return PurchaseProcessingResult.Pending;
        }
        if (string.IsNullOrEmpty(GameState.playerID))
        {
            // Its coins go to the account that bought it: it is asked for again once a player is signed in.
            return PurchaseProcessingResult.Pending;
        }
        if (credited.Contains(purchase.ReceiptId))
        {
            // Delivered again before the store heard the confirmation: confirm once more, pay nothing.
            m_StoreController?.ConfirmPendingPurchase(purchase);
            return PurchaseProcessingResult.Pending;
        }
        if (!delivering.Add(purchase.ReceiptId))
        {
            return PurchaseProcessingResult.Pending;
        }
        if (ConsumablePurchaseSuccess is { } handlers)
        {
            handlers(purchase.ProductId, coins);
        }
        else
        {
            Log.Info(UnhandledPurchaseLog + purchase.ProductId);
        }
        Redeem(purchase);
        return PurchaseProcessingResult.Pending;
    }

    private void Redeem(StorePurchase purchase)
    {
        if (BackendPorts.Functions is not { } functions)
        {
            NotCredited(purchase, NoFunctionsMessage);
            return;
        }
        var request = new Dictionary<string, object?> { [StoreCalls.ReceiptKey] = purchase.Receipt.ToPlain() };
        functions.CallAsync(StoreCalls.Redeem, request).Then(call =>
        {
            if (!call.IsCompletedSuccessfully)
            {
                NotCredited(purchase, call.ErrorMessage());
                return;
            }
            if (!call.Result.Data.TryGetValue(StoreCalls.CreditKey, out var id) || id is not string creditId)
            {
                NotCredited(purchase, NoFunctionsMessage);
                return;
            }
            CreditService.ClaimCredit(
                creditId,
                balance => Credited(purchase, balance),
                error =>
                {
                    if (error == CreditService.AlreadyClaimedError)
                    {
                        // Claimed in an earlier run that ended before the store heard of it: the coins are there.
                        BalanceService.GetBalance(balance => Credited(purchase, balance), _ => Credited(purchase, GameState.Balance));
                    }
                    else
                    {
                        NotCredited(purchase, error);
                    }
                });
        });
    }

    private void Credited(StorePurchase purchase, double balance)
    {
        delivering.Remove(purchase.ReceiptId);
        credited.Add(purchase.ReceiptId);
        Log.Info(CreditedLog + purchase.ReceiptId);
        m_StoreController?.ConfirmPendingPurchase(purchase);
        GameState.Balance = balance;
        PurchaseCredited?.Invoke(balance);
    }

    private void NotCredited(StorePurchase purchase, string reason)
    {
        delivering.Remove(purchase.ReceiptId);
        Log.Error(NotCreditedLog + reason);
        PurchaseCreditDelayed?.Invoke();
    }
}
