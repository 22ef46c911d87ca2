using Vantelo.Protocol.Files;

namespace Vantelo.Backend.Files;

/// <summary>A refused file-store operation; nothing was stored or read.</summary>
public sealed class FileStoreException : Exception
{
    public FileStoreException(FileStoreErrorKind kind, string message)
        : base(message)
    {
        Kind = kind;
    }

    public FileStoreErrorKind Kind { get; }
}
