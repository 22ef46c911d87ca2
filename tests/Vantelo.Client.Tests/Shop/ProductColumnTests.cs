/*
 * Checks that the shop's 10000 button buys the product id that belongs to the purchase manager's
 * platform. The constructor resets the client's static state and plugs in a recording store; the
 * test then installs a manager, opens the shop page on a headless host and presses the button. The
 * store notes the ids it was set up with and the ids bought, and both lists are compared with the
 * platform's column.
 */
using Vantelo.Client.Platform.Store;
using Vantelo.Client.Shop;
using Vantelo.Engine.Elements;
using Vantelo.Testing.Client;
using Vantelo.Testing.Engine;
using ShopPage = Vantelo.Client.Shop.Shop;

namespace Vantelo.Client.Tests.Shop;

/// <summary>Each platform buys under its own column of product ids; the desktop sells under Android's.</summary>
public sealed class ProductColumnTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingStore store = new();

    public ProductColumnTests()
    {
        ClientStatics.Reset();
        ShopPorts.Store = store;
    }

    public void Dispose()
    {
        host.Dispose();
        ClientStatics.Reset();
    }

    [Theory]
    [InlineData(StorePlatform.Android, "coin_10000")]
    [InlineData(StorePlatform.Apple, "com.VanteloPoker.coin_10000")]
    [InlineData(StorePlatform.None, null)]
    public void The_10000_pack_buys_the_id_of_the_platforms_column(StorePlatform platform, string? bought)
    {
        var manager = host.Loop.App.Root.Add(new Element("Purchases")).AddComponent(new IAPManager { Platform = platform });
        IAPData.iapManager = manager;
        ShopPage? shop = null;
        host.OpenScreen("Shop", screen => shop = screen.Root.AddComponent(new ShopPage()));
        host.RunFrames(2);
        shop!.SetShown(true);

        shop.Purchase10000ButtonClicked();

        // The store appends on each set-up, so this also fails if it is initialised twice with ids
        // to sell.
        Assert.Equal(IAPProductConfig.ConsumablesOf(platform).Keys, store.SetUpWith);
        // A null id stands for no purchase at all, as on the platform None.
        Assert.Equal(bought is null ? [] : [bought], store.Purchased);
        host.Loop.App.Root.Find("Purchases")!.Destroy();
        host.Loop.Screens.CloseCurrent();
        host.RunFrames(1);
    }

    /// <summary>A store that is ready at once, sells everything and remembers what it was asked to buy.</summary>
    private sealed class RecordingStore : IStoreClient
    {
        private IStoreListener? listener;

        public List<string> SetUpWith { get; } = [];

        public List<string> Purchased { get; } = [];

        public bool IsInitialized => listener is not null;

        public void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener)
        {
            SetUpWith.AddRange(consumableProductIds);
            // Stored before the callback, because IsInitialized depends on it and the listener may
            // ask for it at once.
            this.listener = listener;
            listener.OnInitialized();
        }

        public bool IsAvailable(string productId) => SetUpWith.Contains(productId);

        public StoreProductInfo? Product(string productId) => null;

        /// <summary>
        /// Only notes the id: no success or failure is reported to the listener.
        /// </summary>
        public void Purchase(string productId) => Purchased.Add(productId);

        public void FetchPending()
        {
        }

        public void ConfirmPendingPurchase(StorePurchase purchase)
        {
        }
    }
}
