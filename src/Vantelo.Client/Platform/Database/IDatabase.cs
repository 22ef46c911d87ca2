using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>The realtime tree database as the client reaches it.</summary>
/// <remarks>
/// Every task ends on the main thread: completed, failed with a <see cref="DatabaseException"/> carrying the backend's
/// message, or cancelled (an aborted transaction). Continuations attached with await or ExecuteSynchronously run there.
/// Every listener call is made on the main thread too. Values are immutable trees copied across the boundary.
/// </remarks>
public interface IDatabase
{
    /// <summary>The root of the tree.</summary>
    IDatabaseReference RootReference { get; }

    /// <summary>The location at <paramref name="path"/> (slash-separated; empty for the root).</summary>
    IDatabaseReference GetReference(string path);

    /// <summary>Whether the client keeps a local copy of what it read; the game switches it off, and only off is offered.</summary>
    bool PersistenceEnabled { get; set; }

    /// <summary>Connects to the database; listeners catch up on what changed while offline.</summary>
    void GoOnline();

    /// <summary>Disconnects: the backend runs this client's on-disconnect removals; operations fail until online again.</summary>
    void GoOffline();

    /// <summary>The placeholder that the backend replaces with its time in milliseconds since the Unix epoch.</summary>
    TreeValue ServerTimestamp => TreeValue.ServerTime;
}
