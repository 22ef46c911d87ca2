using Vantelo.Protocol.Files;

namespace Vantelo.Backend.Files;

/// <summary>Checks file-store paths that come from outside, so none can leave the store's folder.</summary>
/// <remarks>
/// A path is 1 to 8 segments joined by "/", each made only of letters, digits, "_", "-" and ".", not starting with
/// "." (which also rules out "." and ".."). No drive letters, backslashes, colons or empty segments get through.
/// </remarks>
public static class StoragePath
{
    public const int MaxSegments = 8;
    public const int MaxSegmentLength = 128;

    /// <summary>The segments of <paramref name="path"/>, or an exception when it is not allowed.</summary>
    public static string[] Split(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw Invalid();
        }
        var segments = path.Split('/');
        if (segments.Length > MaxSegments)
        {
            throw Invalid();
        }
        foreach (var segment in segments)
        {
            if (segment.Length is 0 or > MaxSegmentLength || segment[0] == '.')
            {
                throw Invalid();
            }
            foreach (var c in segment)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                {
                    throw Invalid();
                }
            }
        }
        return segments;
    }

    /// <summary>The file behind <paramref name="path"/> inside <paramref name="root"/>, checked to stay inside it.</summary>
    public static string Resolve(string root, string path)
    {
        var segments = Split(path);
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine([fullRoot, .. segments]));
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw Invalid();
        }
        return full;
    }

    private static FileStoreException Invalid() => new(FileStoreErrorKind.InvalidPath, FileStoreMessages.InvalidPath);
}
