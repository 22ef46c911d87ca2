namespace Vantelo.Testing.Backend;

/// <summary>What of a data directory other local users could read: folders beyond 0700, files beyond 0600.</summary>
public static class DataDirectoryModes
{
    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Every folder and file at or below <paramref name="root"/> whose mode lets anybody but the owner in, with its mode.</summary>
    /// <remarks>Windows keeps access lists instead of modes: nothing is reported there.</remarks>
    public static IReadOnlyList<string> Loose(string root)
    {
        if (OperatingSystem.IsWindows())
        {
            return [];
        }
        var loose = new List<string>();
        Check(root, Folder, loose);
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            Check(entry.FullName, entry is DirectoryInfo ? Folder : File, loose);
        }
        return loose;
    }

    /// <summary>The files below <paramref name="root"/>, by path relative to it, so a test can tell that the stores really wrote there.</summary>
    public static IReadOnlyList<string> Files(string root) =>
        [.. Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => System.IO.Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];

    /// <summary>Makes <paramref name="path"/> readable by everyone, as an older version or a careless copy would leave it.</summary>
    public static void Loosen(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(
                path,
                System.IO.File.GetUnixFileMode(path) | UnixFileMode.GroupRead | UnixFileMode.OtherRead
                | (Directory.Exists(path) ? UnixFileMode.GroupExecute | UnixFileMode.OtherExecute : 0));
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Check(string path, UnixFileMode allowed, List<string> loose)
    {
        var mode = System.IO.File.GetUnixFileMode(path);
        if ((mode & ~allowed) != 0)
        {
            loose.Add(path + " " + Convert.ToString((int)mode, 8));
        }
    }
}
