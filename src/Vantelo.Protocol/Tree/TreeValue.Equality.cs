/*
 * Compares, hashes and renders tree values by branching on Kind and recursing through the children
 * of maps. Equals and GetHashCode read the same fields for each kind, so a change to one must be
 * matched in the other. Children are kept in TreeKey order, so neither the hash nor the rendering
 * depends on the order in which they were added.
 */
using System.Globalization;
using System.Text;

namespace Vantelo.Protocol.Tree;

public sealed partial class TreeValue
{
    /// <summary>Deep equality: same kind and same content (an integer never equals a float).</summary>
    public bool Equals(TreeValue? other)
    {
        // Versions of a tree share unchanged subtrees, so this ends the walk early wherever both
        // sides hold the same instance.
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (other is null || other.Kind != Kind)
        {
            return false;
        }
        switch (Kind)
        {
            case TreeKind.Text:
                return string.Equals(text, other.text, StringComparison.Ordinal);
            case TreeKind.Map:
                // With equal counts, finding each key of this map in the other proves the other
                // has no extra ones; without this, {a} would equal {a, b}.
                if (children.Count != other.children.Count)
                {
                    return false;
                }
                foreach (var (key, child) in children)
                {
                    if (!other.children.TryGetValue(key, out var theirs) || !child.Equals(theirs))
                    {
                        return false;
                    }
                }
                return true;
            default:
                // Floats compare by their raw bits, so 0.0 and -0.0 differ here, and they hash
                // from the same bits.
                return bits == other.bits;
        }
    }

    /// <summary>Deep equality that treats two nulls as equal.</summary>
    public static bool AreEqual(TreeValue? a, TreeValue? b) => a is null ? b is null : a.Equals(b);

    public override bool Equals(object? obj) => obj is TreeValue other && Equals(other);

    public override int GetHashCode()
    {
        switch (Kind)
        {
            case TreeKind.Text:
                return HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(text!));
            case TreeKind.Map:
                // Nothing is cached, so each call walks the whole subtree.
                var hash = new HashCode();
                foreach (var (key, child) in children)
                {
                    hash.Add(StringComparer.Ordinal.GetHashCode(key));
                    hash.Add(child.GetHashCode());
                }
                return hash.ToHashCode();
            default:
                return HashCode.Combine(Kind, bits);
        }
    }

    /// <summary>A JSON-like rendering for logs and test messages; floats carry a decimal point or exponent.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        Append(builder);
        return builder.ToString();
    }

    private void Append(StringBuilder builder)
    {
        switch (Kind)
        {
            case TreeKind.Text:
                // Backslashes must be doubled first: a"b becomes a\"b, while the reverse order
                // would double the backslash just added for the quote.
                builder.Append('"').Append(text!.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)).Append('"');
                break;
            case TreeKind.Bool:
                builder.Append(bits != 0 ? "true" : "false");
                break;
            case TreeKind.Long:
                builder.Append(bits.ToString(CultureInfo.InvariantCulture));
                break;
            case TreeKind.Double:
                var number = Double.ToString("R", CultureInfo.InvariantCulture);
                builder.Append(number);
                // Keeps a float distinct from an integer: 2.0 formats as "2" and gains ".0", while
                // 1E+20 already shows its exponent.
                if (!number.Contains('.', StringComparison.Ordinal) && !number.Contains('E', StringComparison.Ordinal))
                {
                    builder.Append(".0");
                }
                break;
            case TreeKind.ServerTime:
                builder.Append("{\".sv\":\"timestamp\"}");
                break;
            default:
                builder.Append('{');
                var first = true;
                foreach (var (key, child) in children)
                {
                    if (!first)
                    {
                        builder.Append(',');
                    }
                    first = false;
                    builder.Append('"').Append(key).Append("\":");
                    child.Append(builder);
                }
                builder.Append('}');
                break;
        }
    }
}
