using System.Buffers.Binary;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The file the store appends each committed batch to until the batches are folded into its rows.</summary>
/// <remarks>
/// A record is the payload's length (4 bytes, little-endian), the CRC-32 of the payload (4 bytes, little-endian) and the
/// payload. Appending a record is one write call at the end of the file, so a commit costs one system call instead of a
/// database transaction. A record cut short or damaged by a crash during its write was never acknowledged: reading stops
/// before it and the file is cut back to the last whole record.
/// </remarks>
internal sealed class CommitLogFile : IDisposable
{
    /// <summary>Bytes before each record's payload.</summary>
    public const int HeaderBytes = 8;

    /// <summary>The largest payload a record may carry; a length beyond it can only be damage.</summary>
    private const int MaxPayloadBytes = 1 << 30;

    private readonly SafeFileHandle handle;
    private readonly bool syncEachAppend;
    private long length;

    public CommitLogFile(string path, bool syncEachAppend)
    {
        handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        this.syncEachAppend = syncEachAppend;
        length = RandomAccess.GetLength(handle);
        Path = path;
    }

    public string Path { get; }

    /// <summary>Whether the file holds no record.</summary>
    public bool IsEmpty => length == 0;

    /// <summary>Writes the record header in front of <paramref name="payloadLength"/> bytes of payload that follow it in <paramref name="record"/>.</summary>
    public static void WriteHeader(Span<byte> record, int payloadLength)
    {
        var payload = record.Slice(HeaderBytes, payloadLength);
        BinaryPrimitives.WriteInt32LittleEndian(record, payloadLength);
        BinaryPrimitives.WriteUInt32LittleEndian(record[4..], Crc32.HashToUInt32(payload));
    }

    /// <summary>The payloads of every whole record in order; a damaged tail is cut off the file.</summary>
    public List<byte[]> ReadAll()
    {
        var payloads = new List<byte[]>();
        var header = new byte[HeaderBytes];
        long position = 0;
        while (position + HeaderBytes <= length)
        {
            RandomAccess.Read(handle, header, position);
            var size = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (size <= 0 || size > MaxPayloadBytes || position + HeaderBytes + size > length)
            {
                break;
            }
            var payload = new byte[size];
            if (RandomAccess.Read(handle, payload, position + HeaderBytes) != size
                || Crc32.HashToUInt32(payload) != BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4)))
            {
                break;
            }
            payloads.Add(payload);
            position += HeaderBytes + size;
        }
        if (position != length)
        {
            RandomAccess.SetLength(handle, position);
            length = position;
        }
        return payloads;
    }

    /// <summary>Appends one record made by <see cref="WriteHeader"/>; it survives the process being killed once this returns.</summary>
    /// <remarks>Records go at the end of the last whole one, so the next record overwrites what a failed write left.</remarks>
    public void Append(ReadOnlySpan<byte> record)
    {
        RandomAccess.Write(handle, record, length);
        if (syncEachAppend)
        {
            RandomAccess.FlushToDisk(handle);
        }
        length += record.Length;
    }

    /// <summary>Waits until every appended record is on the disk.</summary>
    public void Sync() => RandomAccess.FlushToDisk(handle);

    /// <summary>Empties the file, once its records are folded into the rows.</summary>
    public void Clear()
    {
        RandomAccess.SetLength(handle, 0);
        length = 0;
    }

    public void Dispose() => handle.Dispose();
}
