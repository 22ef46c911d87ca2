namespace Vantelo.Protocol.Store;

/// <summary>One consumable pack of the coin shop: the store's product id and the coins a purchase of it credits.</summary>
public sealed record CoinPack(string ProductId, long Coins);
