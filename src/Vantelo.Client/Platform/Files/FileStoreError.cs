namespace Vantelo.Client.Platform.Files;

/// <summary>The failure of a file-store task, with the store's message.</summary>
public sealed class FileStoreError : Exception
{
    public FileStoreError(string kind, string message)
        : base(message)
    {
        Kind = kind;
    }

    /// <summary>The store's name for the failure, e.g. "NotFound" or "TooLarge".</summary>
    public string Kind { get; }
}
