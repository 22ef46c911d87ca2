using System.Buffers.Binary;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Byte strings whose plain byte order is the tree's order of values and of keys, for a store's index rows.</summary>
/// <remarks>
/// A value is its rank (absent, false, true, number, text, map) and then, for a number, its double with the sign bit
/// flipped (and every bit for negatives), for a text its UTF-16 code units big-endian, which compare like ordinal
/// text. Integers beyond 2^53 that share a double rank equal here; the database sorts the rows it gets once more, so
/// that costs only at a limit's edge. A key is 0 and its integer for integer keys, which come first, else 1 and its text.
/// </remarks>
public static class IndexSortKey
{
    public static byte[] OfValue(TreeValue? value)
    {
        switch (value?.Kind)
        {
            case null:
                return [0];
            case TreeKind.Bool:
                return [value.Bool ? (byte)2 : (byte)1];
            case TreeKind.Long or TreeKind.Double:
                var bytes = new byte[9];
                bytes[0] = 3;
                BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(1), OrderedBits(value.Double));
                return bytes;
            case TreeKind.Text:
                return WithText(4, value.Text);
            default:
                return [5];
        }
    }

    public static byte[] OfKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TreeKey.TryGetInteger(key, out var number))
        {
            var bytes = new byte[9];
            BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(1), unchecked((ulong)number ^ (1UL << 63)));
            return bytes;
        }
        return WithText(1, key);
    }

    private static ulong OrderedBits(double number)
    {
        // Negative zero ranks equal to zero in the tree's order.
        var bits = BitConverter.DoubleToUInt64Bits(number == 0 ? 0.0 : number);
        return (bits & (1UL << 63)) != 0 ? ~bits : bits | (1UL << 63);
    }

    private static byte[] WithText(byte rank, string text)
    {
        var bytes = new byte[1 + (2 * text.Length)];
        bytes[0] = rank;
        for (var i = 0; i < text.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(1 + (2 * i)), text[i]);
        }
        return bytes;
    }
}
