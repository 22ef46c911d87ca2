namespace Vantelo.Client.Platform.Database;

/// <summary>A child-added listener call: the child's snapshot, or the error that ended the listener (no snapshot then).</summary>
public sealed class ChildChangedEventArgs : EventArgs
{
    public ChildChangedEventArgs(IDataSnapshot? snapshot, DatabaseError? error = null)
    {
        Snapshot = snapshot;
        DatabaseError = error;
    }

    public IDataSnapshot? Snapshot { get; }

    public DatabaseError? DatabaseError { get; }
}
