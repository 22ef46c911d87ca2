namespace Vantelo.Client.Platform.Store;

/// <summary>A completed purchase: the product, the store's receipt, and the credit its server side issued for the receipt.</summary>
/// <remarks>The coins reach the balance only by claiming <see cref="CreditId"/> (the credit ledger), so a receipt pays once.</remarks>
public sealed record StorePurchase(string ProductId, string ReceiptId, string CreditId);
