namespace Vantelo.Protocol.Store;

/// <summary>Names, request keys and reply keys of the store's functions and of the game's receipt redemption.</summary>
/// <remarks>
/// The store sells and keeps purchases until the game confirms them; the game redeems a receipt for its credit.
/// Both answer maps; lists are maps keyed "0", "1", ... in order.
/// </remarks>
public static class StoreCalls
{
    /// <summary>The catalogue: {"products": [{"id", "title", "price"}]}; callable signed out, as the store is set up at start.</summary>
    public const string Products = "storeProducts";

    /// <summary>Buys {"product"} for the caller: {"receipt": receipt}, or a refusal whose message is the store's failure reason.</summary>
    public const string Buy = "storeBuy";

    /// <summary>The caller's purchases not yet confirmed: {"receipts": [receipt]}, oldest first.</summary>
    public const string Pending = "storePending";

    /// <summary>Confirms {"id"}: the store delivers it no more. Confirming one that is not pending changes nothing.</summary>
    public const string Confirm = "storeConfirm";

    /// <summary>The game's side: checks {"receipt"} and issues its credit once; answers {"credit": credit id}.</summary>
    public const string Redeem = "redeemPurchase";

    public const string ProductsKey = "products";
    public const string ProductKey = "product";
    public const string ReceiptKey = "receipt";
    public const string ReceiptsKey = "receipts";
    public const string CreditKey = "credit";
    public const string IdKey = "id";
    public const string TitleKey = "title";
    public const string PriceKey = "price";
    public const string IssuedKey = "issued";
    public const string SignatureKey = "signature";
}
