namespace Vantelo.Client.Platform.Store;

/// <summary>The platform's purchase store as the shop uses it: consumable products by id, one set-up with a listener, purchases.</summary>
/// <remarks>
/// The listener is called on the main thread, never inline in the call that started it. A purchase the listener
/// answers <see cref="PurchaseProcessingResult.Pending"/> stays with the store, which delivers it again (at the next
/// set-up or <see cref="FetchPending"/>) until <see cref="ConfirmPendingPurchase"/> is called for it.
/// </remarks>
public interface IStoreClient
{
    /// <summary>Whether the set-up has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the set-up with these consumables; <paramref name="listener"/> hears its outcome and every purchase.</summary>
    void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener);

    /// <summary>Whether the store offers <paramref name="productId"/> for purchase now.</summary>
    bool IsAvailable(string productId);

    /// <summary>The store's name and price of <paramref name="productId"/>, once the set-up has fetched them.</summary>
    StoreProductInfo? Product(string productId);

    /// <summary>Asks the store to buy <paramref name="productId"/>; it asks the player first, and the listener hears the outcome.</summary>
    void Purchase(string productId);

    /// <summary>Delivers to the listener the signed-in player's purchases that are not yet confirmed.</summary>
    void FetchPending();

    /// <summary>The game has credited <paramref name="purchase"/>: the store delivers it no more.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);
}
