using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Functions;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Store;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Store;

/// <summary>The purchase store over the backend's store service, reached through the function client of either adapter (in-process or network).</summary>
/// <remarks>
/// One purchase runs at a time: the store asks the player through its own dialog, then buys. A purchase the listener
/// keeps pending is delivered again by <see cref="FetchPending"/> (and at every set-up of a later run) until it is
/// confirmed, so a purchase paid for but not yet credited survives a crash.
/// <code>
/// var store = new StoreServiceClient(platform.Functions, queue, StorePurchaseDialog.Shared);
/// store.Initialize(["coin_2000"], listener);
/// </code>
/// </remarks>
public sealed class StoreServiceClient(IFunctionsClient functions, IMainThreadQueue queue, IStorePurchaseDialog dialog) : IStoreClient
{
    public const string UserCancelledReason = "UserCancelled";
    public const string NotInitializedReason = "PurchasingUnavailable";
    public const string UnavailableReason = "ProductUnavailable";
    public const string InProgressReason = "ExistingPurchasePending";

    private readonly Dictionary<string, StoreProductInfo> products = new(StringComparer.Ordinal);
    private IStoreListener? listener;
    private bool purchasing;

    public bool IsInitialized { get; private set; }

    public void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(consumableProductIds);
        this.listener = listener ?? throw new ArgumentNullException(nameof(listener));
        var wanted = consumableProductIds.ToHashSet(StringComparer.Ordinal);
        functions.CallAsync(StoreCalls.Products, null).Then(call =>
        {
            if (!call.IsCompletedSuccessfully)
            {
                listener.OnInitializeFailed(call.ErrorMessage());
                return;
            }
            foreach (var product in Items(call.Result.Tree?.Child(StoreCalls.ProductsKey)))
            {
                if (Text(product, StoreCalls.IdKey) is { } id && wanted.Contains(id))
                {
                    products[id] = new StoreProductInfo(id, Text(product, StoreCalls.TitleKey) ?? id, Text(product, StoreCalls.PriceKey) ?? string.Empty);
                }
            }
            IsInitialized = true;
            listener.OnInitialized();
            FetchPending();
        });
    }

    public bool IsAvailable(string productId) => IsInitialized && products.ContainsKey(productId);

    public StoreProductInfo? Product(string productId) => products.GetValueOrDefault(productId);

    public void Purchase(string productId)
    {
        var to = listener;
        if (to is null || !IsInitialized)
        {
            queue.Post(() => to?.OnPurchaseFailed(productId, NotInitializedReason));
            return;
        }
        if (!products.TryGetValue(productId, out var product))
        {
            queue.Post(() => to.OnPurchaseFailed(productId, UnavailableReason));
            return;
        }
        if (purchasing)
        {
            // A second window of the dialog would let one click pay twice.
            queue.Post(() => to.OnPurchaseFailed(productId, InProgressReason));
            return;
        }
        purchasing = true;
        queue.Post(() => dialog.Confirm(product, buy =>
        {
            if (!buy)
            {
                purchasing = false;
                to.OnPurchaseFailed(productId, UserCancelledReason);
                return;
            }
            var request = new Dictionary<string, object?> { [StoreCalls.ProductKey] = productId };
            functions.CallAsync(StoreCalls.Buy, request).Then(call =>
            {
                purchasing = false;
                if (!call.IsCompletedSuccessfully)
                {
                    to.OnPurchaseFailed(productId, call.ErrorMessage());
                    return;
                }
                if (PurchaseOf(call.Result.Tree?.Child(StoreCalls.ReceiptKey)) is { } purchase)
                {
                    Deliver(to, purchase);
                }
            });
        }));
    }

    public void FetchPending()
    {
        if (listener is not { } to || !IsInitialized)
        {
            return;
        }
        functions.CallAsync(StoreCalls.Pending, null).Then(call =>
        {
            // Signed out, or the store unreachable: the purchases wait for the next fetch.
            if (!call.IsCompletedSuccessfully)
            {
                return;
            }
            foreach (var receipt in Items(call.Result.Tree?.Child(StoreCalls.ReceiptsKey)))
            {
                if (PurchaseOf(receipt) is { } purchase)
                {
                    Deliver(to, purchase);
                }
            }
        });
    }

    public void ConfirmPendingPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        // A confirmation that does not arrive leaves the purchase pending: it is delivered again and, already
        // credited, confirmed then.
        _ = functions.CallAsync(StoreCalls.Confirm, new Dictionary<string, object?> { [StoreCalls.IdKey] = purchase.ReceiptId });
    }

    private void Deliver(IStoreListener to, StorePurchase purchase)
    {
        if (to.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete)
        {
            ConfirmPendingPurchase(purchase);
        }
    }

    private static StorePurchase? PurchaseOf(TreeValue? receipt) =>
        receipt is { IsMap: true } && Text(receipt, StoreCalls.IdKey) is { } id && Text(receipt, StoreCalls.ProductKey) is { } product
            ? new StorePurchase(product, id, receipt)
            : null;

    private static IEnumerable<TreeValue> Items(TreeValue? list) =>
        list is { IsMap: true } ? list.Children.OrderBy(c => TreeKey.TryGetInteger(c.Key, out var n) ? n : long.MaxValue).Select(c => c.Value) : [];

    private static string? Text(TreeValue value, string key) => value.Child(key) is { Kind: TreeKind.Text } text ? text.Text : null;
}
