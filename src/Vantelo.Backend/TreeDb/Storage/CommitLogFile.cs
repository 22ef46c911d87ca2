using System.Buffers.Binary;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>One file the store appends committed batches to until they are folded into its rows.</summary>
/// <remarks>
/// The file starts with a header: "VCL1", the file's generation (8 bytes) and the CRC-32 of both (4 bytes), all
/// little-endian. Generations say which of the store's log files came first. Then come the records: the payload's length
/// (4 bytes), the CRC-32 of the payload (4 bytes) and the payload. Appending a record is one write call at the end of
/// the file. A record cut short or damaged by a crash during its write was never acknowledged: reading stops before it
/// and the file is cut back to the last whole record. A file of no records holds nothing, whatever its header says.
/// </remarks>
internal sealed class CommitLogFile : IDisposable
{
    /// <summary>Bytes before each record's payload.</summary>
    public const int HeaderBytes = 8;

    /// <summary>Bytes of the file header.</summary>
    public const int FileHeaderBytes = 16;

    private const uint Magic = 0x314C4356; // "VCL1"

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

    /// <summary>The generation written by <see cref="Start"/>; 0 while the file holds none.</summary>
    public long Generation { get; private set; }

    /// <summary>Whether the file holds at least one record.</summary>
    public bool HasRecords => Generation > 0 && length > FileHeaderBytes;

    /// <summary>Writes the record header in front of <paramref name="payloadLength"/> bytes of payload that follow it in <paramref name="record"/>.</summary>
    public static void WriteHeader(Span<byte> record, int payloadLength)
    {
        var payload = record.Slice(HeaderBytes, payloadLength);
        BinaryPrimitives.WriteInt32LittleEndian(record, payloadLength);
        BinaryPrimitives.WriteUInt32LittleEndian(record[4..], Crc32.HashToUInt32(payload));
    }

    /// <summary>Reads the header and the payloads of every whole record in order; a damaged tail is cut off the file.</summary>
    /// <exception cref="TreeDatabaseException">Records follow a header that is not one: the file is left alone.</exception>
    public List<byte[]> ReadAll()
    {
        var payloads = new List<byte[]>();
        Generation = 0;
        var fileHeader = new byte[FileHeaderBytes];
        if (length < FileHeaderBytes || RandomAccess.Read(handle, fileHeader, 0) != FileHeaderBytes || ReadGeneration(fileHeader) is not { } generation)
        {
            if (length > FileHeaderBytes)
            {
                throw new TreeDatabaseException("The commit log \"" + Path + "\" does not start with a valid header; nothing was changed.");
            }
            // A header cut short by a crash while a new file was started: no record was ever acknowledged in it.
            return payloads;
        }
        Generation = generation;
        var header = new byte[HeaderBytes];
        long position = FileHeaderBytes;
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

    /// <summary>Empties the file and starts it as <paramref name="generation"/>.</summary>
    public void Start(long generation)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(generation);
        Span<byte> fileHeader = stackalloc byte[FileHeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(fileHeader, Magic);
        BinaryPrimitives.WriteInt64LittleEndian(fileHeader[4..], generation);
        BinaryPrimitives.WriteUInt32LittleEndian(fileHeader[12..], Crc32.HashToUInt32(fileHeader[..12]));
        RandomAccess.SetLength(handle, 0);
        RandomAccess.Write(handle, fileHeader, 0);
        if (syncEachAppend)
        {
            RandomAccess.FlushToDisk(handle);
        }
        length = FileHeaderBytes;
        Generation = generation;
    }

    /// <summary>Appends one record made by <see cref="WriteHeader"/>; it survives the process being killed once this returns.</summary>
    /// <remarks>Records go at the end of the last whole one, so the next record overwrites what a failed write left.</remarks>
    public void Append(ReadOnlySpan<byte> record)
    {
        if (Generation == 0)
        {
            throw new InvalidOperationException("The commit log must be started before it takes records.");
        }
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
        Generation = 0;
    }

    public void Dispose() => handle.Dispose();

    private static long? ReadGeneration(ReadOnlySpan<byte> fileHeader) =>
        BinaryPrimitives.ReadUInt32LittleEndian(fileHeader) == Magic
        && BinaryPrimitives.ReadUInt32LittleEndian(fileHeader[12..]) == Crc32.HashToUInt32(fileHeader[..12])
        && BinaryPrimitives.ReadInt64LittleEndian(fileHeader[4..]) is > 0 and var generation
            ? generation
            : null;
}
