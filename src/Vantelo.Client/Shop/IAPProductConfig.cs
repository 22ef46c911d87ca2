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
}
