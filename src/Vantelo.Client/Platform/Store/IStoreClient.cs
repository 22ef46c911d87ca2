namespace Vantelo.Client.Platform.Store;

/// <summary>The platform's purchase store as the shop uses it: consumable products by id, one set-up with a listener, purchases.</summary>
/// <remarks>The listener is called on the main thread.</remarks>
public interface IStoreClient
{
    /// <summary>Whether the set-up has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the set-up with these consumables; <paramref name="listener"/> hears its outcome and every purchase.</summary>
    void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener);

    /// <summary>Whether the store offers <paramref name="productId"/> for purchase now.</summary>
    bool IsAvailable(string productId);

    /// <summary>Asks the store to buy <paramref name="productId"/>; the listener hears the outcome.</summary>
    void Purchase(string productId);
}
