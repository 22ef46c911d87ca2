namespace Vantelo.Client.Platform.Store;

/// <summary>A product as the store shows it: id, name and price text.</summary>
public sealed record StoreProductInfo(string ProductId, string Title, string Price);
