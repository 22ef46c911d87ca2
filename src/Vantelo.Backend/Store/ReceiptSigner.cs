using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vantelo.Backend.Disk;

namespace Vantelo.Backend.Store;

/// <summary>Signs and checks store receipts with a key of this installation's own.</summary>
/// <remarks>
/// The signature is HMAC-SHA256 over the receipt's id, the buyer's uid, the product and the time of purchase, so none
/// of them can be changed, nor a receipt moved to another account. The key is made from a cryptographic source on
/// first use and kept in the data directory, readable by the owner only; no key is built in.
/// </remarks>
public sealed class ReceiptSigner
{
    /// <summary>The key file in the data directory.</summary>
    public const string KeyFileName = "store.key";

    private const int KeyBytes = 32;
    private const string Version = "vantelo-receipt-1";

    private readonly byte[] key;

    public ReceiptSigner(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < KeyBytes)
        {
            throw new ArgumentException("The receipt key must have at least " + KeyBytes + " bytes.", nameof(key));
        }
        this.key = key;
    }

    /// <summary>A signer with a fresh key held in memory only (tests, throw-away servers).</summary>
    public static ReceiptSigner Ephemeral() => new(RandomNumberGenerator.GetBytes(KeyBytes));

    /// <summary>The signer over the key kept in <paramref name="dataDirectory"/>, creating the key on first use.</summary>
    public static ReceiptSigner Open(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, KeyFileName);
        if (!File.Exists(path))
        {
            var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
            try
            {
                using var stream = new FileStream(path, PrivateData.CreateOptions(FileMode.CreateNew));
                stream.Write(fresh);
                stream.Flush(flushToDisk: true);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first; use theirs.
            }
        }
        return new ReceiptSigner(File.ReadAllBytes(path));
    }

    /// <summary>The signature of a purchase of <paramref name="productId"/> by <paramref name="uid"/>.</summary>
    public string Sign(string receiptId, string uid, string productId, long issued) =>
        Convert.ToBase64String(Mac(receiptId, uid, productId, issued) ?? throw new ArgumentException("A receipt's parts hold no line breaks."));

    /// <summary>Whether <paramref name="receipt"/> was signed here for <paramref name="uid"/>, unchanged.</summary>
    public bool Verify(StoreReceipt receipt, string uid)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        byte[] given;
        try
        {
            given = Convert.FromBase64String(receipt.Signature);
        }
        catch (FormatException)
        {
            return false;
        }
        return Mac(receipt.Id, uid, receipt.ProductId, receipt.Issued) is { } expected && CryptographicOperations.FixedTimeEquals(given, expected);
    }

    private byte[]? Mac(string receiptId, string uid, string productId, long issued)
    {
        // Parts are joined with a line break, which none of them may hold, so two receipts never sign the same text.
        if (receiptId.Contains('\n', StringComparison.Ordinal) || uid.Contains('\n', StringComparison.Ordinal) || productId.Contains('\n', StringComparison.Ordinal))
        {
            return null;
        }
        var text = string.Join('\n', Version, receiptId, uid, productId, issued.ToString(CultureInfo.InvariantCulture));
        return HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));
    }
}
