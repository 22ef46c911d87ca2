namespace Vantelo.Protocol.Store;

/// <summary>The five coin packs, under the product ids of the desktop store.</summary>
/// <remarks>
/// The store's server side credits a receipt by this table, never by an amount a client names, so the client's shop and
/// the store read the same one.
/// </remarks>
public static class CoinPacks
{
    public static readonly IReadOnlyList<CoinPack> All =
    [
        new("coin_2000", 2000),
        new("coin_4000", 4000),
        new("coin_10000", 10000),
        new("coin_15000", 15000),
        new("coin_50000", 50000),
    ];

    /// <summary>The pack of <paramref name="productId"/>, or null for a product the shop does not sell.</summary>
    public static CoinPack? Of(string productId) => All.FirstOrDefault(p => string.Equals(p.ProductId, productId, StringComparison.Ordinal));
}
