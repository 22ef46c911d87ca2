namespace Vantelo.Client.Platform.Store;

/// <summary>What the store reports to the shop.</summary>
public interface IStoreListener
{
    void OnInitialized();

    void OnInitializeFailed(string reason);

    void OnPurchaseFailed(string productId, string reason);

    /// <summary>A paid purchase; answering <see cref="PurchaseProcessingResult.Pending"/> keeps it with the store until it is confirmed.</summary>
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);
}
