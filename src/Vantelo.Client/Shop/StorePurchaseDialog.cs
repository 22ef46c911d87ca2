using Vantelo.Client.Platform.Store;

namespace Vantelo.Client.Shop;

/// <summary>The desktop store's confirmation: the shop's purchase popup when one is open, otherwise a cancel.</summary>
public sealed class StorePurchaseDialog : IStorePurchaseDialog
{
    /// <summary>The one dialog the app hands to the store.</summary>
    public static StorePurchaseDialog Shared { get; } = new();

    internal StorePurchasePopup? Popup { get; set; }

    public void Confirm(StoreProductInfo product, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (Popup is { IsOpen: true } popup)
        {
            popup.Ask(product, answered);
        }
        else
        {
            answered(false);
        }
    }
}
