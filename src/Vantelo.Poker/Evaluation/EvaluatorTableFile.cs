/*
 * Converts the evaluator's multiplier and three tables to and from one flat block of bytes. Write
 * and TryRead must agree on the layout: a 12-byte header, then the tables in the same order. No
 * table lengths are stored, so the arrays the caller passes to TryRead determine the size it
 * expects.
 */
using System.Buffers.Binary;

namespace Vantelo.Poker.Evaluation;

/// <summary>The file form of the evaluator tables: a tag, the multiplier, then the three tables as little-endian 16-bit values.</summary>
internal static class EvaluatorTableFile
{
    private const uint Tag = 0x31545645; // "EVT1"

    public static byte[] Write(ulong multiplier, ushort[] rowOffsets, ushort[] rankValues, ushort[] flushValues)
    {
        var bytes = new byte[12 + (2 * (rowOffsets.Length + rankValues.Length + flushValues.Length))];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Tag);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(4), multiplier);
        var at = 12;
        foreach (var table in new[] { rowOffsets, rankValues, flushValues })
        {
            foreach (var value in table)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
                at += 2;
            }
        }

        return bytes;
    }

    public static bool TryRead(Stream stream, ushort[] rowOffsets, ushort[] rankValues, ushort[] flushValues, out ulong multiplier)
    {
        multiplier = 0;
        var bytes = new byte[12 + (2 * (rowOffsets.Length + rankValues.Length + flushValues.Length))];
        var read = 0;
        // A stream may return fewer bytes than asked for, so reading repeats until the buffer is
        // full; zero means the data ended too early.
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        // A byte left over means the data does not match the table sizes, so longer input is
        // rejected as well as shorter.
        if (stream.ReadByte() != -1 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Tag)
        {
            return false;
        }

        multiplier = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(4));
        var at = 12;
        foreach (var table in new[] { rowOffsets, rankValues, flushValues })
        {
            for (var i = 0; i < table.Length; i++, at += 2)
            {
                table[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
            }
        }

        // An even multiplier is refused only after the arrays are filled, so on false their
        // contents must not be used.
        return (multiplier & 1) == 1;
    }
}
