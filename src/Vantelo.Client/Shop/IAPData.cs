namespace Vantelo.Client.Shop;

/// <summary>The process-wide holder of the one purchase manager.</summary>
public static class IAPData
{
    /// <summary>The purchase manager, created once when the app-level object comes to life.</summary>
    public static IAPManager? iapManager;

    /// <summary>Back to none, for tests.</summary>
    public static void Reset() => iapManager = null;
}
