using System.Security.Cryptography;
using Vantelo.Backend.Disk;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Files;

namespace Vantelo.Backend.Files;

/// <summary>Stores files under a folder: put bytes at a path, hand out download links, read bytes by link with a cap.</summary>
/// <remarks>
/// Users may write only their own pictures (<c>ProfilePictures/&lt;uid&gt;/*.png</c>); every ".png" is re-encoded by
/// <see cref="PictureSanitizer"/> before it is stored. A link names the path and a version taken from the content,
/// so a replaced picture gets a new link and caches keyed by link never show stale bytes.
/// <code>
/// var store = new FileStore(Path.Combine(dataDir, FileStore.FolderName));
/// await store.PutAsync(TreeIdentity.User(uid), "ProfilePictures/" + uid + "/profile_ab12.png", png);
/// var link = store.GetDownloadUrl(TreeIdentity.User(uid), "ProfilePictures/" + uid + "/profile_ab12.png");
/// var bytes = await store.GetBytesAsync(link, FileStore.PictureReadCap);
/// </code>
/// </remarks>
public sealed class FileStore
{
    /// <summary>Name of the store's folder inside the data directory.</summary>
    public const string FolderName = "files";

    /// <summary>Top folder of the profile pictures.</summary>
    public const string PicturesFolder = "ProfilePictures";

    /// <summary>The read cap for pictures: 15 MiB.</summary>
    public const long PictureReadCap = 15L * 1024 * 1024;

    /// <summary>Start of every download link.</summary>
    public const string LinkScheme = "vantelo-file:///";

    private const string PictureExtension = ".png";
    private const string VersionParameter = "?v=";

    private readonly string root;
    private readonly PictureSanitizer sanitizer;

    public FileStore(string root, PictureSanitizer? sanitizer = null)
    {
        this.root = Path.GetFullPath(root);
        this.sanitizer = sanitizer ?? new PictureSanitizer();
        PrivateData.CreateDirectory(this.root);
    }

    /// <summary>Stores <paramref name="bytes"/> at <paramref name="path"/>, replacing an earlier file; the write is durable when the task ends.</summary>
    /// <remarks>The work is done on the caller's thread; the task comes back finished.</remarks>
    public Task PutAsync(TreeIdentity caller, string path, byte[] bytes, CancellationToken cancellationToken = default)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            Put(caller, path, bytes);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <inheritdoc cref="PutAsync"/>
    public void Put(TreeIdentity caller, string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var segments = StoragePath.Split(path);
        var isPicture = path.EndsWith(PictureExtension, StringComparison.OrdinalIgnoreCase);
        if (!caller.IsServer && !IsOwnPicture(caller, segments, isPicture))
        {
            throw new FileStoreException(FileStoreErrorKind.Unauthorized, FileStoreMessages.Unauthorized);
        }
        var content = isPicture ? sanitizer.Sanitize(bytes) : bytes;
        var file = StoragePath.Resolve(root, path);
        PrivateData.CreateDirectory(Path.GetDirectoryName(file)!);
        var temporary = file + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var stream = new FileStream(temporary, PrivateData.CreateOptions(FileMode.CreateNew)))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>The link that reads the current content of <paramref name="path"/>.</summary>
    public string GetDownloadUrl(TreeIdentity caller, string path)
    {
        if (!caller.IsServer && !caller.IsSignedIn)
        {
            throw new FileStoreException(FileStoreErrorKind.Unauthorized, FileStoreMessages.Unauthorized);
        }
        var file = StoragePath.Resolve(root, path);
        if (!File.Exists(file))
        {
            throw new FileStoreException(FileStoreErrorKind.NotFound, FileStoreMessages.NotFound);
        }
        using var stream = File.OpenRead(file);
        var version = Convert.ToHexStringLower(SHA256.HashData(stream))[..16];
        return LinkScheme + path + VersionParameter + version;
    }

    /// <summary>The bytes behind <paramref name="url"/>; a file larger than <paramref name="maxBytes"/> is refused, not cut.</summary>
    /// <remarks>The work is done on the caller's thread; the task comes back finished.</remarks>
    public Task<byte[]> GetBytesAsync(string url, long maxBytes, CancellationToken cancellationToken = default)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            return Task.FromResult(GetBytes(url, maxBytes));
        }
        catch (Exception e)
        {
            return Task.FromException<byte[]>(e);
        }
    }

    /// <inheritdoc cref="GetBytesAsync"/>
    public byte[] GetBytes(string url, long maxBytes)
    {
        var file = StoragePath.Resolve(root, PathOfLink(url));
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > maxBytes)
            {
                throw new FileStoreException(FileStoreErrorKind.TooLarge, FileStoreMessages.TooLarge);
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileStoreException(FileStoreErrorKind.NotFound, FileStoreMessages.NotFound);
        }
    }

    /// <summary>The store path a link names.</summary>
    public static string PathOfLink(string? url)
    {
        if (url is null || !url.StartsWith(LinkScheme, StringComparison.Ordinal))
        {
            throw new FileStoreException(FileStoreErrorKind.InvalidLink, FileStoreMessages.InvalidLink);
        }
        var rest = url[LinkScheme.Length..];
        var query = rest.IndexOf('?', StringComparison.Ordinal);
        var path = query < 0 ? rest : rest[..query];
        StoragePath.Split(path);
        return path;
    }

    private static bool IsOwnPicture(TreeIdentity caller, string[] segments, bool isPicture) =>
        isPicture && caller.Uid is { } uid && segments.Length == 3 && segments[0] == PicturesFolder && segments[1] == uid;
}
