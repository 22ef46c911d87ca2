namespace Vantelo.Protocol.Files;

/// <summary>Why a file-store operation was refused.</summary>
public enum FileStoreErrorKind
{
    NotFound = 1,
    InvalidPath = 2,
    TooLarge = 3,
    NotAnImage = 4,
    Unauthorized = 5,
    InvalidLink = 6,

    /// <summary>Too many pictures are being decoded at once; the upload may be tried again.</summary>
    Busy = 7,
}
