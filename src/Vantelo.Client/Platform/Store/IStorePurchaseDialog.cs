namespace Vantelo.Client.Platform.Store;

/// <summary>The store's own confirmation before it charges: the product, its price, "Buy" or "Cancel".</summary>
public interface IStorePurchaseDialog
{
    /// <summary>Asks the player; calls <paramref name="answered"/> on the main thread with true for "Buy".</summary>
    void Confirm(StoreProductInfo product, Action<bool> answered);
}
