namespace Vantelo.Protocol.Store;

/// <summary>Where the store keeps the purchases it has not yet had confirmed: server-side only.</summary>
public static class StorePaths
{
    /// <summary>`StorePurchases/&lt;uid&gt;/&lt;receipt id&gt;`: {"product", "issued", "signature"}, removed once confirmed.</summary>
    public const string Purchases = "StorePurchases";

    public static string PurchasesOf(string uid) => Purchases + "/" + uid;

    public static string PurchaseOf(string uid, string receiptId) => Purchases + "/" + uid + "/" + receiptId;
}
