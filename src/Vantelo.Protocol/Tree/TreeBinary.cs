/*
 * Turns tree values into bytes and back, with a leading tag byte that tells the reader what
 * follows. Encode collects the output of Write, which calls itself for each child of a map; Decode
 * runs Read, which mirrors that recursion. Reading shares one position, passed by reference and
 * moved forward only by Take, so truncated input ends in a FormatException wherever it is cut. Any
 * change to the layout has to be made in both the writing and the reading half.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Immutable;
using System.Text;

namespace Vantelo.Protocol.Tree;

/// <summary>A compact, exact binary form of tree values, used by storage and the wire.</summary>
/// <remarks>
/// One tag byte per value (1 false, 2 true, 3 integer, 4 float, 5 text, 6 map, 7 server-time placeholder);
/// integers and floats as 8 little-endian bytes; texts and keys as a varint byte length and UTF-8;
/// maps as a varint child count and (key, value) pairs in key order.
/// </remarks>
public static class TreeBinary
{
    /// <summary>
    /// These numbers are part of the encoded form and differ from the TreeKind values (an integer
    /// is tag 3 but kind 2), so renumbering would make existing bytes decode as something else.
    /// Zero is not a tag and is rejected.
    /// </summary>
    private const byte FalseTag = 1;
    private const byte TrueTag = 2;
    private const byte LongTag = 3;
    private const byte DoubleTag = 4;
    private const byte TextTag = 5;
    private const byte MapTag = 6;
    private const byte ServerTimeTag = 7;

    /// <summary>Encodes <paramref name="value"/> into a new array.</summary>
    public static byte[] Encode(TreeValue value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        Write(buffer, value);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Appends the encoding of <paramref name="value"/> to <paramref name="output"/>.</summary>
    public static void Write(IBufferWriter<byte> output, TreeValue value)
    {
        switch (value.Kind)
        {
            case TreeKind.Bool:
                WriteByte(output, value.Bool ? TrueTag : FalseTag);
                break;
            case TreeKind.Long:
                WriteByte(output, LongTag);
                BinaryPrimitives.WriteInt64LittleEndian(output.GetSpan(8), value.Long);
                output.Advance(8);
                break;
            case TreeKind.Double:
                WriteByte(output, DoubleTag);
                BinaryPrimitives.WriteDoubleLittleEndian(output.GetSpan(8), value.Double);
                output.Advance(8);
                break;
            case TreeKind.Text:
                WriteByte(output, TextTag);
                WriteString(output, value.Text);
                break;
            case TreeKind.ServerTime:
                WriteByte(output, ServerTimeTag);
                break;
            // Maps land here. A map with the one child "a" set to true becomes 06 01 01 61 02: map
            // tag, one child, key length 1, the letter, true tag.
            default:
                WriteByte(output, MapTag);
                WriteVarint(output, (ulong)value.ChildCount);
                foreach (var (key, child) in value.Children)
                {
                    WriteString(output, key);
                    Write(output, child);
                }
                break;
        }
    }

    /// <summary>Decodes one value that fills <paramref name="data"/> exactly.</summary>
    /// <exception cref="FormatException">The bytes are not a valid encoding.</exception>
    public static TreeValue Decode(ReadOnlySpan<byte> data)
    {
        var position = 0;
        var value = Read(data, ref position, 0);
        // Read stops after one complete value, so leftover bytes mean the input is not a single
        // encoding.
        if (position != data.Length)
        {
            throw new FormatException("Trailing bytes after a tree value.");
        }
        return value;
    }

    private static TreeValue Read(ReadOnlySpan<byte> data, ref int position, int depth)
    {
        // The outermost value has depth 0 and each map level adds one, so depth 32 is still read
        // and 33 throws. This bounds the recursion before corrupt input can exhaust the stack.
        if (depth > TreeLimits.MaxDepth)
        {
            throw new FormatException("Tree value nested too deep.");
        }
        var tag = Take(data, ref position, 1)[0];
        switch (tag)
        {
            case FalseTag:
                return TreeValue.False;
            case TrueTag:
                return TreeValue.True;
            case LongTag:
                return TreeValue.Of(BinaryPrimitives.ReadInt64LittleEndian(Take(data, ref position, 8)));
            case DoubleTag:
                return TreeValue.Of(BinaryPrimitives.ReadDoubleLittleEndian(Take(data, ref position, 8)));
            case TextTag:
                return TreeValue.Of(ReadString(data, ref position));
            case ServerTimeTag:
                return TreeValue.ServerTime;
            case MapTag:
                var count = ReadVarint(data, ref position);
                // The reference comparer settles whether a replaced value is the same one without
                // calling the values' own equality.
                var builder = ImmutableSortedDictionary.CreateBuilder<string, TreeValue>(TreeKey.Comparer, ReferenceEqualityComparer.Instance);
                // The count is only a loop bound and reserves no memory. Each entry takes at least
                // two bytes, so a count that is too large soon makes Take throw.
                for (ulong i = 0; i < count; i++)
                {
                    var key = ReadString(data, ref position);
                    // The builder sorts by key, so entries may arrive in any order, and a repeated
                    // key keeps its last value.
                    builder[key] = Read(data, ref position, depth + 1);
                }
                return TreeValue.FromChildren(builder.ToImmutable()) ?? throw new FormatException("Empty map in a tree value.");
            default:
                throw new FormatException("Unknown tree value tag " + tag + ".");
        }
    }

    private static void WriteByte(IBufferWriter<byte> output, byte b)
    {
        output.GetSpan(1)[0] = b;
        output.Advance(1);
    }

    private static void WriteString(IBufferWriter<byte> output, string s)
    {
        // The prefix counts UTF-8 bytes, not characters: "é" is one character but gets length 2.
        var length = Encoding.UTF8.GetByteCount(s);
        WriteVarint(output, (ulong)length);
        Encoding.UTF8.GetBytes(s, output.GetSpan(length));
        output.Advance(length);
    }

    private static void WriteVarint(IBufferWriter<byte> output, ulong value)
    {
        // Ten bytes hold any 64-bit value at seven bits each.
        var span = output.GetSpan(10);
        var n = 0;
        while (value >= 0x80)
        {
            // The high bit marks that more bytes follow, lowest seven bits first: 300 is written
            // as AC 02.
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        output.Advance(n);
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> data, ref int position)
    {
        ulong result = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Take(data, ref position, 1)[0];
            // Each byte supplies seven bits above the previous ones: AC 02 gives 44 + (2 << 7) =
            // 300.
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return result;
            }
        }
        throw new FormatException("Malformed length in a tree value.");
    }

    private static string ReadString(ReadOnlySpan<byte> data, ref int position)
    {
        var length = ReadVarint(data, ref position);
        // Checked before the cast to int, which would otherwise wrap: 4294967297 would turn into
        // 1.
        if (length > int.MaxValue)
        {
            throw new FormatException("Text too long in a tree value.");
        }
        return Encoding.UTF8.GetString(Take(data, ref position, (int)length));
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, ref int position, int count)
    {
        // Subtracting from the length avoids the overflow that position + count could cause with a
        // huge count.
        if (count > data.Length - position)
        {
            throw new FormatException("Truncated tree value.");
        }
        var slice = data.Slice(position, count);
        position += count;
        return slice;
    }
}
