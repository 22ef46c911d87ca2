namespace Vantelo.Client.Platform.Files;

/// <summary>The file store as the client reaches it: put bytes, ask for a download link, read bytes by link.</summary>
/// <remarks>Tasks end cancelled, failed with a <see cref="FileStoreError"/>, or completed, on the main thread.</remarks>
public interface IFileStoreClient
{
    /// <summary>Stores <paramref name="bytes"/> at <paramref name="path"/> (e.g. "ProfilePictures/&lt;uid&gt;/profile_&lt;nick&gt;.png"), replacing an earlier file.</summary>
    Task PutBytesAsync(string path, byte[] bytes);

    /// <summary>A link that reads the file at <paramref name="path"/>.</summary>
    Task<string> GetDownloadUrlAsync(string path);

    /// <summary>The bytes behind <paramref name="url"/>; fails when the file is larger than <paramref name="maxBytes"/>.</summary>
    Task<byte[]> GetBytesAsync(string url, long maxBytes);
}
