namespace Vantelo.Client.Platform.Store;

/// <summary>Answers the store's confirmation without asking anybody: for tests and headless runs.</summary>
public sealed class FixedStorePurchaseDialog : IStorePurchaseDialog
{
    /// <summary>Whether the player "presses" Buy; by default he cancels, so nothing is bought unasked.</summary>
    public bool Buys { get; set; }

    /// <summary>Whether the dialog stays open instead of answering: the answer waits in <see cref="Open"/>.</summary>
    public bool Holds { get; set; }

    /// <summary>The answer of a dialog held open, or none.</summary>
    public Action<bool>? Open { get; private set; }

    /// <summary>The products the dialog was shown for, in order.</summary>
    public List<StoreProductInfo> Asked { get; } = [];

    public void Confirm(StoreProductInfo product, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        Asked.Add(product);
        if (Holds)
        {
            Open = answered;
            return;
        }
        answered(Buys);
    }
}
