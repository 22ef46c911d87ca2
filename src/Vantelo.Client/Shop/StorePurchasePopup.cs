using Vantelo.Client.Platform.Store;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Shop;

/// <summary>The store's own sheet before it charges: product, price, "Buy" or "Cancel".</summary>
/// <remarks>Closing with its screen while it asks counts as "Cancel", so a purchase never hangs unanswered.</remarks>
public sealed class StorePurchasePopup : Component
{
    public Popup? Popup;
    public Text? ProductText;
    public Text? PriceText;

    private Action<bool>? answer;

    /// <summary>The product it asks about now, or none.</summary>
    public StoreProductInfo? Asking { get; private set; }

    protected override void OnOpen() => StorePurchaseDialog.Shared.Popup = this;

    protected override void OnClose()
    {
        if (ReferenceEquals(StorePurchaseDialog.Shared.Popup, this))
        {
            StorePurchaseDialog.Shared.Popup = null;
        }
        Answer(false);
    }

    public void Ask(StoreProductInfo product, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(product);
        // One question at a time: an older one still open is cancelled.
        Answer(false);
        Asking = product;
        answer = answered;
        if (ProductText is not null)
        {
            ProductText.Content = product.Title;
        }
        if (PriceText is not null)
        {
            PriceText.Content = product.Price;
        }
        Popup?.BringToFront();
        Popup?.Show();
    }

    public void BuyButtonClicked() => Answer(true);

    public void CancelButtonClicked() => Answer(false);

    private void Answer(bool buy)
    {
        var answered = answer;
        answer = null;
        Asking = null;
        Popup?.Hide();
        answered?.Invoke(buy);
    }
}
