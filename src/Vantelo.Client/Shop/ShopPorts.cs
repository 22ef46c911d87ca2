using Vantelo.Client.Platform.Store;

namespace Vantelo.Client.Shop;

/// <summary>The purchase store the shop reaches; receipts are redeemed through the backend's functions (<see cref="Backend.BackendPorts.Functions"/>).</summary>
public static class ShopPorts
{
    public static IStoreClient? Store { get; set; }

    /// <summary>Forgets it, for tests.</summary>
    public static void Reset() => Store = null;
}
