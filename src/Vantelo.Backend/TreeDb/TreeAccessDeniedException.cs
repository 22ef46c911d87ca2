namespace Vantelo.Backend.TreeDb;

/// <summary>The access rules do not allow this identity to read or write the location.</summary>
public sealed class TreeAccessDeniedException : TreeDatabaseException
{
    public const string DeniedMessage = "Permission denied";

    public TreeAccessDeniedException(string operation, string path)
        : base(DeniedMessage + ": " + operation + " at \"" + path + "\"")
    {
        Operation = operation;
        Path = path;
    }

    /// <summary>"read" or "write".</summary>
    public string Operation { get; }

    /// <summary>The location that was refused.</summary>
    public string Path { get; }
}
