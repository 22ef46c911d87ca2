using Vantelo.Backend.Chips;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Store;

namespace Vantelo.Backend.Store;

/// <summary>Pays a completed purchase of the desktop store: the coins of its pack, as one credit per receipt.</summary>
/// <remarks>
/// The amount comes from <see cref="CoinPacks"/>, never from the buyer, and the credit is named by the receipt, so a
/// receipt delivered twice (a retry, a restart, a second window) is credited once; the player's client claims it like
/// every other credit.
/// </remarks>
public static class StoreReceipts
{
    /// <summary>The id of the credit that pays receipt <paramref name="receiptId"/>.</summary>
    public static string CreditIdOf(string receiptId) => CreditRecord.Purchase + "-" + receiptId;

    /// <summary>Issues the credit of <paramref name="receipt"/> when the store signed it for <paramref name="uid"/>; its id, or null for a receipt that does not check out.</summary>
    /// <remarks>A receipt redeemed again (a retry, a restart, a replay) finds its credit issued and issues nothing.</remarks>
    public static string? Redeem(TreeSession server, ReceiptSigner signer, string uid, StoreReceipt receipt, long nowMillis)
    {
        ArgumentNullException.ThrowIfNull(signer);
        ArgumentNullException.ThrowIfNull(receipt);
        return signer.Verify(receipt, uid) ? Credit(server, uid, receipt.ProductId, receipt.Id, nowMillis) : null;
    }

    /// <summary>Issues the credit of a receipt; its id, or null for a product the shop does not sell (nothing is written then).</summary>
    public static string? Credit(TreeSession server, string uid, string productId, string receiptId, long nowMillis)
    {
        if (CoinPacks.Of(productId) is not { } pack)
        {
            return null;
        }

        var creditId = CreditIdOf(receiptId);
        CreditLedger.Issue(server, uid, creditId, pack.Coins * 100, CreditRecord.Purchase, nowMillis);
        return creditId;
    }
}
