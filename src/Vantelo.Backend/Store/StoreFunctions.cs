using System.Globalization;
using Vantelo.Backend.Functions;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Store;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Store;

/// <summary>The store and the game's receipt redemption as server functions, so the embedded and the network client reach them the same way.</summary>
/// <remarks>
/// Every call acts for the signed-in caller only: a player buys, lists and confirms his own purchases, and redeems a
/// receipt only when it was signed for him. Redeeming issues the credit `purchase-&lt;receipt id&gt;` once; the client
/// then claims it and confirms the purchase to the store.
/// <code>
/// new StoreFunctions(store, tree.Server, time).RegisterIn(functions);
/// </code>
/// </remarks>
public sealed class StoreFunctions(DesktopStore store, TreeSession server, TimeProvider time)
{
    public const string InvalidReceiptMessage = "The receipt does not check out.";
    public const string RedeemUnavailableMessage = "The purchase cannot be credited now; it is kept for later.";

    public void RegisterIn(FunctionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(StoreCalls.Products, (_, _) => Task.FromResult(Products()), allowSignedOut: true);
        registry.Register(StoreCalls.Buy, (call, _) => Task.FromResult(Buy(Caller(call), call.Data)));
        registry.Register(StoreCalls.Pending, (call, _) => Task.FromResult(Pending(Caller(call))));
        registry.Register(StoreCalls.Confirm, (call, _) => Task.FromResult(Confirm(Caller(call), call.Data)));
        registry.Register(StoreCalls.Redeem, (call, _) => Task.FromResult(Redeem(Caller(call), call.Data)));
    }

    private TreeValue? Products()
    {
        var products = Refused(store.Products, FunctionErrorCode.Internal);
        return TreeValue.Map((StoreCalls.ProductsKey, List(products.Select(p => TreeValue.Map(
            (StoreCalls.IdKey, TreeValue.Of(p.ProductId)),
            (StoreCalls.TitleKey, TreeValue.Of(p.Title)),
            (StoreCalls.PriceKey, TreeValue.Of(p.Price)))))));
    }

    private TreeValue? Buy(string uid, TreeValue? data)
    {
        var product = data?.Child(StoreCalls.ProductKey) is { Kind: TreeKind.Text } text ? text.Text : string.Empty;
        var receipt = Refused(() => store.Buy(uid, product), FunctionErrorCode.PermissionDenied);
        return TreeValue.Map((StoreCalls.ReceiptKey, receipt.ToTree()));
    }

    private TreeValue? Pending(string uid) =>
        TreeValue.Map((StoreCalls.ReceiptsKey, List(store.Pending(uid).Select(r => (TreeValue?)r.ToTree()))));

    private TreeValue? Confirm(string uid, TreeValue? data)
    {
        if (data?.Child(StoreCalls.IdKey) is { Kind: TreeKind.Text } id)
        {
            store.Confirm(uid, id.Text);
        }
        return null;
    }

    private TreeValue? Redeem(string uid, TreeValue? data)
    {
        if (store.Options.Failure == StoreFailure.Redeem)
        {
            throw new FunctionException(FunctionErrorCode.Internal, RedeemUnavailableMessage);
        }
        var credit = StoreReceipt.FromTree(data?.Child(StoreCalls.ReceiptKey)) is { } receipt
            ? StoreReceipts.Redeem(server, store.Signer, uid, receipt, time.GetUtcNow().ToUnixTimeMilliseconds())
            : null;
        return credit is null
            ? throw new FunctionException(FunctionErrorCode.PermissionDenied, InvalidReceiptMessage)
            : TreeValue.Map((StoreCalls.CreditKey, TreeValue.Of(credit)));
    }

    private static string Caller(FunctionCall call) =>
        call.Caller.Uid ?? throw new FunctionException(FunctionErrorCode.Unauthenticated, FunctionMessages.Unauthenticated);

    private static T Refused<T>(Func<T> operation, FunctionErrorCode code)
    {
        try
        {
            return operation();
        }
        catch (StoreException e)
        {
            throw new FunctionException(code, e.Message);
        }
    }

    private static TreeValue? List(IEnumerable<TreeValue?> items) => TreeValue.Map(items.Select((item, i) =>
        new KeyValuePair<string, TreeValue?>(i.ToString(CultureInfo.InvariantCulture), item)));
}
