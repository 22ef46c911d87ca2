namespace Vantelo.Client.Platform.Auth;

/// <summary>Keeps a token in a file of the user's data directory, readable by the user only.</summary>
/// <remarks>The file is written beside and renamed, so a crash leaves the old token or the new one, never half of one.</remarks>
public sealed class FileSessionTokenStore : ISessionTokenStore
{
    /// <summary>File name of the account session token.</summary>
    public const string SessionFileName = "session.token";

    /// <summary>File name of the social-network login token.</summary>
    public const string SocialFileName = "social.token";

    private const int MaxTokenLength = 4096;
    private readonly string path;

    public FileSessionTokenStore(string path)
    {
        this.path = path;
    }

    public string? Load()
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxTokenLength)
            {
                return null;
            }
            var token = File.ReadAllText(path).Trim();
            return token.Length == 0 ? null : token;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            File.Delete(path);
            return;
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = path + ".part";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(token);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
