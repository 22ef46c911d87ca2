namespace Vantelo.Backend.Disk;

/// <summary>Keeps a data directory to its owner: folders 0700 and files 0600, made so and put right on open.</summary>
/// <remarks>
/// The data directory holds accounts, sessions, the tree, mails with reset codes and the signing key: nothing in it is
/// any other local user's business. New files are created private (<see cref="CreateOptions"/>); <see cref="Secure"/>
/// tightens what an older version, a copy or a restore left readable. Modes are only narrowed, never widened, so an
/// owner who made a file read-only keeps it so. On Windows the folder's access list decides and nothing is changed.
/// <code>
/// PrivateData.CreateDirectory(dataDir);      // 0700, also when it already existed
/// // ... open stores ...
/// PrivateData.Secure(dataDir);               // everything below: folders 0700, files 0600
/// using var file = new FileStream(path, PrivateData.CreateOptions(FileMode.CreateNew));
/// </code>
/// </remarks>
public static class PrivateData
{
    /// <summary>The mode of private folders: read, write and enter for the owner only.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of private files: read and write for the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode Others =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute
        | UnixFileMode.SetUser | UnixFileMode.SetGroup | UnixFileMode.StickyBit;

    /// <summary>Creates <paramref name="path"/> (and missing parents) as a private folder, or makes an existing one private.</summary>
    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Each missing folder is made on its own: a mode given for a whole path would reach only its last folder.
        var missing = new Stack<string>();
        for (var folder = Path.GetFullPath(path); !Directory.Exists(folder); folder = Path.GetDirectoryName(folder)!)
        {
            missing.Push(folder);
        }
        while (missing.TryPop(out var folder))
        {
            Directory.CreateDirectory(folder, FolderMode);
        }
        Narrow(path, FolderMode);
    }

    /// <summary>Makes every folder at and below <paramref name="root"/> 0700 and every file 0600 (or narrower).</summary>
    /// <remarks>Symbolic links are neither followed nor changed: they may point out of the data directory.</remarks>
    public static void Secure(string root)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(root))
        {
            return;
        }
        Narrow(root, FolderMode);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
        };
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", options))
        {
            try
            {
                Narrow(entry.FullName, entry is DirectoryInfo ? FolderMode : FileMode);
            }
            catch (FileNotFoundException)
            {
                // Removed while walking (a finished temporary file): nothing left to protect.
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    /// <summary>Options that create a file readable and writable by the owner only.</summary>
    public static FileStreamOptions CreateOptions(System.IO.FileMode mode, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }
        return options;
    }

    /// <summary>Writes <paramref name="text"/> to a new private file at <paramref name="path"/>, replacing one that is there.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var stream = new FileStream(path, CreateOptions(System.IO.FileMode.Create));
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode allowed)
    {
        var mode = File.GetUnixFileMode(path);
        if ((mode & Others) != 0 || (mode & ~allowed) != 0)
        {
            File.SetUnixFileMode(path, mode & allowed);
        }
    }
}
