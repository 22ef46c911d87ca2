namespace Vantelo.Client.Platform.Store;

/// <summary>What the store reports to the shop.</summary>
public interface IStoreListener
{
    void OnInitialized();

    void OnInitializeFailed(string reason);

    void OnPurchaseFailed(string productId, string reason);

    /// <summary>A completed purchase; the store will not deliver it again.</summary>
    void ProcessPurchase(StorePurchase purchase);
}
