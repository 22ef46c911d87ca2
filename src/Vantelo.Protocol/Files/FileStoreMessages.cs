/*
 * Holds fixed refusal texts for file operations, named after the FileStoreErrorKind members except
 * for TooManyPixels, which has no kind of its own.
 */
namespace Vantelo.Protocol.Files;

/// <summary>Texts of refused file-store operations.</summary>
public static class FileStoreMessages
{
    public const string NotFound = "No file is stored at this path.";
    public const string InvalidPath = "The file path is not allowed.";
    public const string TooLarge = "The file is larger than allowed.";
    public const string NotAnImage = "The file is not a supported picture.";
    public const string Unauthorized = "You may not write this file.";
    public const string InvalidLink = "The download link is not valid.";
    /// <summary>
    /// The limit is written out here, 4096 × 4096 = 16,777,216 pixels, so it must be edited
    /// whenever the accepted size changes.
    /// </summary>
    public const string TooManyPixels = "The picture has too many pixels: at most 16 megapixels (4096 × 4096) are accepted.";
    public const string Busy = "The server is busy with other pictures. Try again in a moment.";
}
