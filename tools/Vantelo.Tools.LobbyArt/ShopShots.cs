using Vantelo.Client.Lobby;
using Vantelo.Client.Shop;
using Vantelo.Client.State;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of the coin shop: the page and the store's sheet for the 10,000 pack, which it then buys (and the failure popup when a failure is provoked).</summary>
internal static class ShopShots
{
    public static void Take(DesktopHost host, LobbyManager lobby, Dictionary<string, Image> shots)
    {
        RunUntil(host, () => IAPManager.m_StoreController is not null, 600);
        var tabs = lobby.dashboardManager!.BottomPanel!;
        tabs.Press(LobbyPage.Shop);
        Frames(host, 3);
        shots["shop.png"] = host.Screenshot();

        var before = GameState.Balance;
        ((Button)lobby.Element.FindDeep("Purchase10000Button")!).Click();
        var sheet = (Popup)lobby.Element.FindDeep("StorePurchasePopup")!;
        RunUntil(host, () => sheet.IsShown, 300);
        Frames(host, 2);
        shots["shop-purchase.png"] = host.Screenshot();

        ((Button)sheet.FindDeep("BuyButton")!).Click();
        var failed = (Popup)lobby.Element.FindDeep("PurchaseFailedPopup")!;
        RunUntil(host, () => GameState.Balance >= before + 10000 || failed.IsShown, 600);
        // With a failure provoked (VANTELO_STORE_FAILURE), the popup that tells of it.
        if (failed.IsShown)
        {
            Frames(host, 2);
            shots["shop-failed.png"] = host.Screenshot();
            failed.Hide();
        }
        // The balance counts up over a second.
        Frames(host, 75);
        tabs.Press(LobbyPage.Landing);
        Frames(host, 2);
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    private static void RunUntil(DesktopHost host, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            host.RunFrame();
        }
    }
}
