/*
 * Fixed texts that PictureSanitizer and StoragePath pair with an error kind when they throw
 * FileStoreException.
 */
namespace Vantelo.Backend.Files;

/// <summary>Texts of refused file-store operations.</summary>
public static class FileStoreMessages
{
    public const string NotFound = "Object does not exist at location.";
    public const string InvalidPath = "The file path is not allowed.";
    public const string TooLarge = "The file exceeds the maximum allowed size.";
    /// <summary>
    /// Also given when the header claims a side above 8192 pixels or decoding throws unexpectedly.
    /// </summary>
    public const string NotAnImage = "The file is not a supported picture.";
    public const string Unauthorized = "User does not have permission to access this object.";
    public const string InvalidLink = "The download link is not valid.";
}
