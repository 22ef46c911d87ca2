/*
 * Builds the coin shop page and the two popups that go with it: the failure message and the
 * store's purchase confirmation. The Packs table drives the page, with one tile per entry, and
 * each tile is paired by index with a purchase handler of the shop component. The price labels are
 * stored under their coin count, so that the shop can find the label of a pack. The popups go on
 * the canvas and start hidden.
 */
using System.Globalization;
using System.Numerics;
using Vantelo.Client.Shop;
using Vantelo.Client.TableView;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using ShopPage = Vantelo.Client.Shop.Shop;

namespace Vantelo.Client.Lobby;

public sealed partial class LobbyScreen
{
    /// <summary>The look of the store's own sheet, set apart from the game's felt: it is the store asking, not the game.</summary>
    private static readonly Color StoreSheet = Color.FromHex("#FBFCFE");
    private static readonly Color StoreInk = Color.FromHex("#1B2233");
    private static readonly Color StoreGrey = Color.FromHex("#6B7385");
    /// <summary>
    /// Colours the two thin rules and also the face of the Cancel button, so a change here shows in
    /// both.
    /// </summary>
    private static readonly Color StoreLine = Color.FromHex("#DDE2EC");

    /// <summary>
    /// The order decides both a tile's place and its handler, so it has to match the clicks array
    /// in BuildShop. Each coin count must occur once, because it is the key of the price label. An
    /// empty tag means no badge.
    /// </summary>
    private static readonly (int Coins, string Name, string Tag)[] Packs =
    [
        (2000, "Purchase2000Button", ""),
        (4000, "Purchase4000Button", ""),
        (10000, "Purchase10000Button", "Popular"),
        (15000, "Purchase15000Button", ""),
        (50000, "Purchase50000Button", "Best value"),
    ];

    /// <summary>The shop page with a tile per pack; its popups sit on <paramref name="canvas"/> so they cover the whole dashboard.</summary>
    private ShopPage BuildShop(Element pages, Element canvas)
    {
        var page = pages.Add(new Element("ShopPage"));
        page.Stretch();
        // Created before the tiles because the click handlers below are bound to this instance.
        var shop = page.AddComponent(new ShopPage());
        LobbyKit.Label(page, "Title", "Coin shop", LobbyKit.Top, new Vector2(0, 110), new Vector2(960, 110), TypeScale.Display, LobbyKit.Gold, bold: true);
        LobbyKit.Label(page, "Text", "Coins are added to your balance as soon as the store confirms the payment.", LobbyKit.Top, new Vector2(0, 210), new Vector2(900, 100), TypeScale.Detail, LobbyKit.Cream);
        // Paired with Packs by index: clicks[2] belongs to the 10000 pack. A different order would
        // make a tile buy another pack, and a missing entry would throw when its tile is built.
        Action[] clicks = [shop.Purchase2000ButtonClicked, shop.Purchase4000ButtonClicked, shop.Purchase10000ButtonClicked, shop.Purchase15000ButtonClicked, shop.Purchase50000ButtonClicked];
        for (var i = 0; i < Packs.Length; i++)
        {
            var (coins, name, tag) = Packs[i];
            // Tiles 200 high at steps of 230 leave gaps of 30; the fifth stands at 380 + 4 × 230 =
            // 1300.
            var tile = LobbyKit.Button(page, name, "", LobbyKit.Top, new Vector2(0, 380 + (i * 230)), new Vector2(960, 200), LobbyKit.FeltLight, clicks[i]);
            var icon = tile.Add(new Picture("Coin", TableAssets.Sprite(loop.Textures, TableAssets.ChipsIcon)) { PreserveAspect = true });
            // The icon grows with the pack, from 110 for the first to 158 for the fifth.
            var iconSize = 110 + (i * 12);
            icon.Place(new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(iconSize, iconSize));
            // The invariant culture gives "10,000" on every machine, whatever its regional
            // settings.
            var amount = LobbyKit.Label(tile, "Coins", coins.ToString("N0", CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(420, -18), new Vector2(400, 90), TypeScale.Title, LobbyKit.Cream, bold: true);
            amount.Horizontal = HorizontalAlignment.Left;
            var unit = LobbyKit.Label(tile, "Unit", "coins", new Vector2(0f, 0.5f), new Vector2(420, 50), new Vector2(400, 50), TypeScale.Compact, LobbyKit.Muted);
            unit.Horizontal = HorizontalAlignment.Left;
            // The badge covers x 330 to 530. The word "coins" starts at 220 on the same height, so
            // the badge sits to its right.
            if (tag.Length > 0)
            {
                var badge = LobbyKit.Box(tile, "Tag", new Vector2(0f, 0.5f), new Vector2(430, 52), new Vector2(200, 44), LobbyKit.Red);
                LobbyKit.Label(badge, "Label", tag, LobbyKit.Centre, Vector2.Zero, new Vector2(200, 44), TypeScale.Caption, LobbyKit.Cream, bold: true);
            }
            var price = LobbyKit.Box(tile, "PriceBox", new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(240, 110), LobbyKit.Gold);
            // "Buy" stands here until the shop writes another text through PriceTexts.
            shop.PriceTexts[coins] = LobbyKit.Label(price, "Price", "Buy", LobbyKit.Centre, Vector2.Zero, new Vector2(230, 100), TypeScale.Lead, LobbyKit.Ink, bold: true);
        }

        var failed = LobbyKit.Dialog(canvas, "PurchaseFailedPopup", "Coin shop", new Vector2(860, 620));
        shop.PurchaseFailedText = LobbyKit.Label(failed.Panel, "Message", ShopPage.FailedMessage, LobbyKit.Top, new Vector2(0, 250), new Vector2(760, 220), TypeScale.Field, LobbyKit.Ink);
        LobbyKit.Button(failed.Panel, "CloseButton", "OK", LobbyKit.Bottom, new Vector2(0, -80), LobbyKit.PairButton, LobbyKit.Felt, shop.PurchaseFailedPopupCloseButtonClicked);
        failed.Active = false;
        shop.PurchaseFailedPopup = failed;

        // Added after the failure popup, so the sheet lies over it if both are shown. Nothing is
        // returned: the sheet's component is reached through the canvas.
        BuildStoreSheet(canvas);
        return shop;
    }

    /// <summary>The desktop store's confirmation: product, price, "Buy" and "Cancel".</summary>
    private static void BuildStoreSheet(Element canvas)
    {
        var sheet = canvas.Add(new Popup("StorePurchasePopup"));
        var panel = sheet.Panel;
        panel.Size = new Vector2(880, 760);
        panel.Tint = StoreSheet;
        var header = LobbyKit.Box(panel, "Header", LobbyKit.Top, Vector2.Zero, new Vector2(880, 120), LobbyKit.Blue);
        // Puts the pivot on the top edge, so the header fills 0 to 120 of the sheet. With a
        // centred pivot, half of it would stick out above.
        header.Pivot = new Vector2(0.5f, 0f);
        LobbyKit.Label(header, "Store", "Vantelo Store", LobbyKit.Centre, Vector2.Zero, new Vector2(800, 80), TypeScale.Lead, Color.White, bold: true);
        LobbyKit.Label(panel, "Ask", "Confirm your purchase", LobbyKit.Top, new Vector2(0, 190), new Vector2(800, 60), TypeScale.Body, StoreGrey);
        // The product and price labels are created empty and stored here, to be filled for each
        // purchase.
        var component = sheet.AddComponent(new StorePurchasePopup { Popup = sheet });
        component.ProductText = LobbyKit.Label(panel, "Product", "", LobbyKit.Top, new Vector2(0, 290), new Vector2(800, 90), TypeScale.Headline, StoreInk, bold: true);
        LobbyKit.Box(panel, "Line", LobbyKit.Top, new Vector2(0, 370), new Vector2(760, 3), StoreLine);
        var priceLabel = LobbyKit.Label(panel, "PriceLabel", "Price", LobbyKit.Top, new Vector2(-200, 430), new Vector2(360, 70), TypeScale.Field, StoreGrey);
        priceLabel.Horizontal = HorizontalAlignment.Left;
        component.PriceText = LobbyKit.Label(panel, "Price", "", LobbyKit.Top, new Vector2(200, 430), new Vector2(360, 70), TypeScale.Heading, StoreInk, bold: true);
        // The caption starts at -380 and the price ends at 380, flush with the ends of the
        // 760-wide rules.
        component.PriceText.Horizontal = HorizontalAlignment.Right;
        LobbyKit.Box(panel, "Line2", LobbyKit.Top, new Vector2(0, 490), new Vector2(760, 3), StoreLine);
        LobbyKit.Button(panel, "CancelButton", "Cancel", LobbyKit.Bottom, new Vector2(-200, -90), new Vector2(340, 110), StoreLine, component.CancelButtonClicked, StoreInk);
        LobbyKit.Button(panel, "BuyButton", "Buy", LobbyKit.Bottom, new Vector2(200, -90), new Vector2(340, 110), LobbyKit.Blue, component.BuyButtonClicked, Color.White);
        sheet.Active = false;
    }
}
