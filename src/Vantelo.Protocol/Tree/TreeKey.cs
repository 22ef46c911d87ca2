using System.Text;

namespace Vantelo.Protocol.Tree;

/// <summary>Validation and ordering of child keys.</summary>
/// <remarks>
/// Keys that are canonical integers (an optional minus sign, digits without a leading zero, at most 18 digits)
/// sort numerically and before every other key; the others sort by ordinal string comparison.
/// </remarks>
public static class TreeKey
{
    /// <summary>The key order shared by maps, queries and listeners.</summary>
    public static readonly IComparer<string> Comparer = new KeyComparer();

    /// <summary>Throws <see cref="TreeValidationException"/> if <paramref name="key"/> is not a valid key.</summary>
    public static void Validate(string key)
    {
        if (!IsValid(key, out var reason))
        {
            throw new TreeValidationException(reason);
        }
    }

    /// <summary>Whether <paramref name="key"/> may name a child; <paramref name="reason"/> says why not.</summary>
    public static bool IsValid(string? key, out string reason)
    {
        if (string.IsNullOrEmpty(key))
        {
            reason = "Key must not be empty.";
            return false;
        }
        foreach (var c in key)
        {
            if (char.IsControl(c))
            {
                reason = "Key \"" + Printable(key) + "\" contains a control character.";
                return false;
            }
            if (TreeLimits.ForbiddenKeyCharacters.Contains(c))
            {
                reason = "Key \"" + key + "\" contains a forbidden character ('.', '#', '$', '[', ']' or '/').";
                return false;
            }
        }
        if (key.Length * 3 > TreeLimits.MaxKeyBytes && Encoding.UTF8.GetByteCount(key) > TreeLimits.MaxKeyBytes)
        {
            reason = "Key is longer than " + TreeLimits.MaxKeyBytes + " bytes.";
            return false;
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>Whether the key sorts as an integer, and its value.</summary>
    public static bool TryGetInteger(string key, out long value)
    {
        value = 0;
        var span = key.AsSpan();
        var negative = span.Length > 0 && span[0] == '-';
        var digits = negative ? span[1..] : span;
        if (digits.Length == 0 || digits.Length > 18 || (digits[0] == '0' && (digits.Length > 1 || negative)))
        {
            return false;
        }
        long result = 0;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
            result = (result * 10) + (c - '0');
        }
        value = negative ? -result : result;
        return true;
    }

    /// <summary>Compares two keys in tree order.</summary>
    public static int Compare(string a, string b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        // Only a key that starts with a digit or a minus can be an integer: most comparisons need no parsing.
        if (!MayBeInteger(a) && !MayBeInteger(b))
        {
            return string.CompareOrdinal(a, b);
        }
        var aInt = TryGetInteger(a, out var aValue);
        var bInt = TryGetInteger(b, out var bValue);
        if (aInt && bInt)
        {
            return aValue.CompareTo(bValue);
        }
        if (aInt != bInt)
        {
            return aInt ? -1 : 1;
        }
        return string.CompareOrdinal(a, b);
    }

    private static bool MayBeInteger(string key) => key.Length > 0 && (char.IsAsciiDigit(key[0]) || key[0] == '-');

    private static string Printable(string key)
    {
        var builder = new StringBuilder(key.Length);
        foreach (var c in key)
        {
            builder.Append(char.IsControl(c) ? '?' : c);
        }
        return builder.ToString();
    }

    private sealed class KeyComparer : IComparer<string>
    {
        public int Compare(string? x, string? y) => TreeKey.Compare(x ?? string.Empty, y ?? string.Empty);
    }
}
