using Vantelo.Client.Platform.Store;

namespace Vantelo.Testing.Contracts;

/// <summary>A store listener that writes down what the store reported and answers every purchase as told.</summary>
public sealed class RecordingStoreListener : IStoreListener
{
    public int Initialized { get; private set; }

    public List<string> InitializeFailures { get; } = [];

    public List<(string ProductId, string Reason)> Failures { get; } = [];

    public List<StorePurchase> Purchases { get; } = [];

    /// <summary>The answer to every delivered purchase.</summary>
    public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Pending;

    public void OnInitialized() => Initialized++;

    public void OnInitializeFailed(string reason) => InitializeFailures.Add(reason);

    public void OnPurchaseFailed(string productId, string reason) => Failures.Add((productId, reason));

    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        Purchases.Add(purchase);
        return Answer;
    }
}
