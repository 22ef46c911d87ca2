using Vantelo.Protocol.Store;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Store;

/// <summary>The store's proof of one purchase: a unique id, the product, when it was bought, and the store's signature.</summary>
/// <remarks>The signature covers the buyer's uid too, so a receipt is worth something only to the account that bought it.</remarks>
public sealed record StoreReceipt(string Id, string ProductId, long Issued, string Signature)
{
    public TreeValue ToTree() => TreeValue.Map(
        (StoreCalls.IdKey, TreeValue.Of(Id)),
        (StoreCalls.ProductKey, TreeValue.Of(ProductId)),
        (StoreCalls.IssuedKey, TreeValue.Of(Issued)),
        (StoreCalls.SignatureKey, TreeValue.Of(Signature)))!;

    /// <summary>The receipt a map holds, or null when a part is missing or of the wrong kind.</summary>
    public static StoreReceipt? FromTree(TreeValue? value) =>
        value is { IsMap: true }
        && value.Child(StoreCalls.IdKey) is { Kind: TreeKind.Text } id && TreeKey.IsValid(id.Text, out _)
        && value.Child(StoreCalls.ProductKey) is { Kind: TreeKind.Text } product
        && value.Child(StoreCalls.IssuedKey) is { Kind: TreeKind.Long } issued
        && value.Child(StoreCalls.SignatureKey) is { Kind: TreeKind.Text } signature
            ? new StoreReceipt(id.Text, product.Text, issued.Long, signature.Text)
            : null;

    /// <summary>The stored form under `StorePurchases/&lt;uid&gt;/&lt;id&gt;`: the id is the key.</summary>
    public TreeValue ToStored() => TreeValue.Map(
        (StoreCalls.ProductKey, TreeValue.Of(ProductId)),
        (StoreCalls.IssuedKey, TreeValue.Of(Issued)),
        (StoreCalls.SignatureKey, TreeValue.Of(Signature)))!;

    public static StoreReceipt? FromStored(string id, TreeValue? value) =>
        value is { IsMap: true }
        && value.Child(StoreCalls.ProductKey) is { Kind: TreeKind.Text } product
        && value.Child(StoreCalls.IssuedKey) is { Kind: TreeKind.Long } issued
        && value.Child(StoreCalls.SignatureKey) is { Kind: TreeKind.Text } signature
            ? new StoreReceipt(id, product.Text, issued.Long, signature.Text)
            : null;
}
