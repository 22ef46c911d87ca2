/*
 * Turns the three evaluator tables and their multiplier into one byte array and reads them back
 * from a stream. No lengths are stored, so the reader's spans must have the writer's lengths, and
 * both sides must keep the same table order.
 */
using System.Buffers.Binary;

namespace Vantelo.Poker.Evaluation;

/// <summary>The file form of the evaluator tables: a tag, the multiplier, then the three tables as little-endian 16-bit values.</summary>
internal static class EvaluatorTableFile
{
    private const uint Tag = 0x32545645; // "EVT2": the 32-bit hash's tables

    public static byte[] Write(uint multiplier, ReadOnlySpan<ushort> rowOffsets, ReadOnlySpan<ushort> rankValues, ReadOnlySpan<ushort> flushValues)
    {
        // Eight header bytes, then two per entry: lengths 2, 3 and 1 give 20 bytes, with tables
        // starting at 8, 12 and 18.
        var bytes = new byte[8 + (2 * (rowOffsets.Length + rankValues.Length + flushValues.Length))];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Tag);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), multiplier);
        var at = WriteTable(bytes, 8, rowOffsets);
        at = WriteTable(bytes, at, rankValues);
        WriteTable(bytes, at, flushValues);
        return bytes;
    }

    public static bool TryRead(Stream stream, Span<ushort> rowOffsets, Span<ushort> rankValues, Span<ushort> flushValues, out uint multiplier)
    {
        multiplier = 0;
        var bytes = new byte[8 + (2 * (rowOffsets.Length + rankValues.Length + flushValues.Length))];
        var read = 0;
        while (read < bytes.Length)
        {
            // A stream may return fewer bytes than asked, so reading repeats; 0 means it ended too
            // early.
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        // One more byte must not exist, so longer input is rejected before any span is written.
        if (stream.ReadByte() != -1 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Tag)
        {
            return false;
        }

        multiplier = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        var at = ReadTable(bytes, 8, rowOffsets);
        at = ReadTable(bytes, at, rankValues);
        ReadTable(bytes, at, flushValues);
        // An even multiplier gives false after the spans are filled, so their contents count only
        // on true.
        return (multiplier & 1) == 1;
    }

    private static int WriteTable(byte[] bytes, int at, ReadOnlySpan<ushort> table)
    {
        foreach (var value in table)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
            at += 2;
        }

        return at;
    }

    private static int ReadTable(byte[] bytes, int at, Span<ushort> table)
    {
        for (var i = 0; i < table.Length; i++, at += 2)
        {
            table[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        }

        // The offset just past this table is where the next one starts.
        return at;
    }
}
