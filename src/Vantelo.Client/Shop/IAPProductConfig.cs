using Vantelo.Protocol.Store;

namespace Vantelo.Client.Shop;

/// <summary>The shop's product catalogue: product id to coins, in the column of each platform's store.</summary>
public static class IAPProductConfig
{
    /// <summary>Apple phones and desktops.</summary>
    public static readonly IReadOnlyDictionary<string, int> iOSConsumables = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["com.VanteloPoker.coin_2000"] = 2000,
        ["com.VanteloPoker.coin_4000"] = 4000,
        ["com.VanteloPoker.coin_10000"] = 10000,
        ["com.VanteloPoker.coin_15000"] = 15000,
        ["com.VanteloPoker.coin_50000"] = 50000,
    };

    /// <summary>Android and the desktop: the ids the desktop store sells under (<see cref="CoinPacks"/>).</summary>
    public static readonly IReadOnlyDictionary<string, int> androidConsumables =
        CoinPacks.All.ToDictionary(p => p.ProductId, p => (int)p.Coins, StringComparer.Ordinal);

    /// <summary>The column of <paramref name="platform"/>; empty where there is no store.</summary>
    public static IReadOnlyDictionary<string, int> ConsumablesOf(StorePlatform platform) => platform switch
    {
        StorePlatform.Android => androidConsumables,
        StorePlatform.Apple => iOSConsumables,
        _ => new Dictionary<string, int>(),
    };

    /// <summary>The id of the pack of <paramref name="coins"/> in the column of <paramref name="platform"/>, or none.</summary>
    public static string? ProductIdOf(StorePlatform platform, int coins) =>
        ConsumablesOf(platform).Where(p => p.Value == coins).Select(p => p.Key).FirstOrDefault();
}
