namespace Vantelo.Client.Platform.Database;

/// <summary>The adapters keep no local copy of the tree, so persistence can be switched off only.</summary>
internal static class DatabasePersistence
{
    public const string OnlyOffMessage = "The database keeps no local copy; persistence can only be off.";

    public static void EnsureOff(bool enabled)
    {
        if (enabled)
        {
            throw new NotSupportedException(OnlyOffMessage);
        }
    }
}
