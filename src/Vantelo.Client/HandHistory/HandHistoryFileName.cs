using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vantelo.Client.HandHistory;

/// <summary>File names of exported hands, made only of letters, digits, '-' and '_', whatever the stored ids hold.</summary>
/// <remarks>
/// The name starts with the hand's time (UTC) so a folder lists the hands in the order they were played, then the kind
/// of record and its key. A key that needed changing (or is very long) gets a short hash of the original, so two keys
/// never end up with one name.
/// </remarks>
public static class HandHistoryFileName
{
    public const string Extension = ".phh";
    public const string NlhKind = "nlh";
    public const string ProKind = "pro";

    private const int MaxKeyLength = 60;

    public static string For(string kind, string recordId, long? timestamp)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(recordId);
        var name = new StringBuilder("vantelo-");
        if (timestamp is { } millis)
        {
            name.Append(DateTimeOffset.FromUnixTimeMilliseconds(millis).ToString("yyyyMMdd'-'HHmmss", CultureInfo.InvariantCulture)).Append('-');
        }
        name.Append(Safe(kind)).Append('-').Append(Safe(recordId));
        return name.Append(Extension).ToString();
    }

    /// <summary>The name of the <paramref name="copy"/>-th file (from 2) of a hand whose first name is taken by a different file.</summary>
    public static string Numbered(string fileName, int copy)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var stem = fileName.EndsWith(Extension, StringComparison.Ordinal) ? fileName[..^Extension.Length] : fileName;
        return stem + "-" + copy.ToString(CultureInfo.InvariantCulture) + Extension;
    }

    private static string Safe(string key)
    {
        var kept = new string([.. key.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')]);
        if (kept.Length == 0 || kept != key || kept.Length > MaxKeyLength)
        {
            var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..8];
            kept = (kept.Length > MaxKeyLength ? kept[..MaxKeyLength] : kept) + "_" + hash;
        }
        return kept;
    }
}
