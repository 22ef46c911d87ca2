namespace Vantelo.Backend.Store;

/// <summary>One product of the store: its id, the name the purchase dialog shows, and its price as the store displays it.</summary>
public sealed record StoreProduct(string ProductId, string Title, string Price);
