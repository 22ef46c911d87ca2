namespace Vantelo.Backend.TreeDb;

/// <summary>The session was taken offline or closed; the operation did not reach the database.</summary>
public sealed class TreeOfflineException : TreeDatabaseException
{
    public const string OfflineMessage = "The client is offline.";

    public TreeOfflineException()
        : base(OfflineMessage)
    {
    }
}
