using System.Security.Cryptography;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Store;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Store;

/// <summary>The desktop's purchase store: sells the catalogue's products, signs a receipt per purchase and keeps it until the game confirms it.</summary>
/// <remarks>
/// A purchase is stored (`StorePurchases/&lt;uid&gt;/&lt;receipt id&gt;`, server-side only) before its receipt is
/// answered, so a buyer whose app dies before the coins arrive finds it again at the next start; it leaves the
/// store only when the game confirms it, which the game does once the coins are credited.
/// <code>
/// var store = new DesktopStore(tree.Server, ReceiptSigner.Open(dataDir), time, StoreOptions.From(setting));
/// var receipt = store.Buy(uid, "coin_10000");
/// // ... the game redeems and credits it (StoreReceipts.Redeem), then:
/// store.Confirm(uid, receipt.Id);
/// </code>
/// </remarks>
public sealed class DesktopStore
{
    public const string UnavailableMessage = "The store is not available.";
    public const string NotSoldMessage = "ProductUnavailable";

    private const int IdLength = 24;
    private const string IdAlphabet = "abcdefghijkmnpqrstuvwxyz23456789";

    private readonly TreeSession server;
    private readonly TimeProvider time;

    public DesktopStore(TreeSession server, ReceiptSigner signer, TimeProvider time, StoreOptions? options = null)
    {
        this.server = server;
        Signer = signer;
        this.time = time;
        Options = options ?? new StoreOptions();
    }

    public ReceiptSigner Signer { get; }

    public StoreOptions Options { get; }

    /// <summary>What the store sells.</summary>
    /// <exception cref="StoreException">The store is told to fail its set-up.</exception>
    public IReadOnlyList<StoreProduct> Products() =>
        Options.Failure == StoreFailure.Initialize ? throw new StoreException(UnavailableMessage) : StoreCatalogue.Products;

    /// <summary>Buys <paramref name="productId"/> for <paramref name="uid"/>: the receipt, kept until it is confirmed.</summary>
    /// <exception cref="StoreException">The store does not sell it, or is told to decline purchases; the message is the reason.</exception>
    public StoreReceipt Buy(string uid, string productId)
    {
        TreeKey.Validate(uid);
        if (StoreCatalogue.Of(productId) is null)
        {
            throw new StoreException(NotSoldMessage);
        }
        if (Options.Failure == StoreFailure.Purchase)
        {
            throw new StoreException(StoreOptions.DeclinedReason);
        }
        var id = "r" + RandomNumberGenerator.GetString(IdAlphabet, IdLength);
        var issued = time.GetUtcNow().ToUnixTimeMilliseconds();
        var receipt = new StoreReceipt(id, productId, issued, Signer.Sign(id, uid, productId, issued));
        server.Set(StorePaths.PurchaseOf(uid, id), receipt.ToStored());
        return receipt;
    }

    /// <summary>The purchases of <paramref name="uid"/> not yet confirmed, oldest first.</summary>
    public IReadOnlyList<StoreReceipt> Pending(string uid)
    {
        TreeKey.Validate(uid);
        var stored = server.Get(StorePaths.PurchasesOf(uid));
        if (stored is not { IsMap: true })
        {
            return [];
        }
        return [.. stored.Children
            .Select(c => StoreReceipt.FromStored(c.Key, c.Value))
            .OfType<StoreReceipt>()
            .OrderBy(r => r.Issued)
            .ThenBy(r => r.Id, StringComparer.Ordinal)];
    }

    /// <summary>The game has credited <paramref name="receiptId"/>: the store delivers it no more. Unknown ids change nothing.</summary>
    public void Confirm(string uid, string receiptId)
    {
        TreeKey.Validate(uid);
        if (!TreeKey.IsValid(receiptId, out _))
        {
            return;
        }
        server.Remove(StorePaths.PurchaseOf(uid, receiptId));
    }
}
