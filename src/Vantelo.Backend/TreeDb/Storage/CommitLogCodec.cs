using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The binary form of one committed batch of writes, as kept in the store's commit log.</summary>
/// <remarks>
/// A varint count, then per write: the path as a varint byte length and UTF-8, and the value as a varint byte length
/// and its <see cref="TreeBinary"/> encoding, where length 0 means a removal (no value encodes to zero bytes).
/// <see cref="EncodeRecord"/> puts the <see cref="CommitLogFile"/> record header in front.
/// </remarks>
internal sealed class CommitLogCodec
{
    private readonly ArrayBufferWriter<byte> output = new(4096);
    private readonly ArrayBufferWriter<byte> scratch = new(256);

    /// <summary>Encodes <paramref name="writes"/> as one log file record, valid until the next call.</summary>
    public ReadOnlySpan<byte> EncodeRecord(IReadOnlyList<TreeWrite> writes)
    {
        StartRecord();
        WritePayload(writes);
        // The buffer is this codec's own, so the header can be filled in once the payload's length is known.
        var record = MemoryMarshal.AsMemory(output.WrittenMemory).Span;
        CommitLogFile.WriteHeader(record, record.Length - CommitLogFile.HeaderBytes);
        return record;
    }

    /// <summary>Wraps the payload of a record as a record again, valid until the next call.</summary>
    public ReadOnlySpan<byte> Record(ReadOnlySpan<byte> payload)
    {
        StartRecord();
        output.Write(payload);
        var record = MemoryMarshal.AsMemory(output.WrittenMemory).Span;
        CommitLogFile.WriteHeader(record, payload.Length);
        return record;
    }

    private void StartRecord()
    {
        output.ResetWrittenCount();
        output.GetSpan(CommitLogFile.HeaderBytes);
        output.Advance(CommitLogFile.HeaderBytes);
    }

    private void WritePayload(IReadOnlyList<TreeWrite> writes)
    {
        WriteVarint(output, (ulong)writes.Count);
        foreach (var (path, value) in writes)
        {
            var text = path.ToString();
            var length = Encoding.UTF8.GetByteCount(text);
            WriteVarint(output, (ulong)length);
            Encoding.UTF8.GetBytes(text, output.GetSpan(length));
            output.Advance(length);
            if (value is null)
            {
                WriteVarint(output, 0);
                continue;
            }
            scratch.ResetWrittenCount();
            TreeBinary.Write(scratch, value);
            WriteVarint(output, (ulong)scratch.WrittenCount);
            output.Write(scratch.WrittenSpan);
        }
    }

    /// <summary>Reads back the payload of a record written by <see cref="EncodeRecord"/>.</summary>
    /// <exception cref="FormatException">The bytes are not a valid batch.</exception>
    public static List<TreeWrite> Decode(ReadOnlySpan<byte> data)
    {
        var position = 0;
        var count = ReadLength(data, ref position);
        var writes = new List<TreeWrite>(Math.Min(count, 1024));
        for (var i = 0; i < count; i++)
        {
            var pathLength = ReadLength(data, ref position);
            var path = TreePath.Parse(Encoding.UTF8.GetString(Take(data, ref position, pathLength)));
            var valueLength = ReadLength(data, ref position);
            var value = valueLength == 0 ? null : TreeBinary.Decode(Take(data, ref position, valueLength));
            writes.Add(new TreeWrite(path, value));
        }
        if (position != data.Length)
        {
            throw new FormatException("Trailing bytes after a logged batch.");
        }
        return writes;
    }

    private static void WriteVarint(IBufferWriter<byte> writer, ulong value)
    {
        var span = writer.GetSpan(10);
        var n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        writer.Advance(n);
    }

    private static int ReadLength(ReadOnlySpan<byte> data, ref int position)
    {
        ulong result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Take(data, ref position, 1)[0];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return result <= int.MaxValue ? (int)result : throw new FormatException("Length too large in a logged batch.");
            }
        }
        throw new FormatException("Malformed length in a logged batch.");
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, ref int position, int count)
    {
        if (count > data.Length - position)
        {
            throw new FormatException("Truncated logged batch.");
        }
        var slice = data.Slice(position, count);
        position += count;
        return slice;
    }
}
