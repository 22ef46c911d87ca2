using Vantelo.Protocol.Store;

namespace Vantelo.Backend.Store;

/// <summary>What the desktop store sells: the five coin packs, each a consumable bought again and again.</summary>
/// <remarks>The coins of a pack come from <see cref="CoinPacks"/>; the store knows only names and prices.</remarks>
public static class StoreCatalogue
{
    public static readonly IReadOnlyList<StoreProduct> Products =
    [
        new("coin_2000", "2,000 coins", "$0.99"),
        new("coin_4000", "4,000 coins", "$1.99"),
        new("coin_10000", "10,000 coins", "$4.99"),
        new("coin_15000", "15,000 coins", "$6.99"),
        new("coin_50000", "50,000 coins", "$19.99"),
    ];

    /// <summary>The product of <paramref name="productId"/>, or null for one the store does not sell.</summary>
    public static StoreProduct? Of(string? productId) => Products.FirstOrDefault(p => string.Equals(p.ProductId, productId, StringComparison.Ordinal));
}
