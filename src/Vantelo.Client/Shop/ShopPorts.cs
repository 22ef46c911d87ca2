using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Store;

namespace Vantelo.Client.Shop;

/// <summary>The backend clients the shop reaches: the purchase store and the server functions that redeem its receipts.</summary>
public static class ShopPorts
{
    public static IStoreClient? Store { get; set; }

    public static IFunctionsClient? Functions { get; set; }

    /// <summary>Forgets both, for tests.</summary>
    public static void Reset()
    {
        Store = null;
        Functions = null;
    }
}
