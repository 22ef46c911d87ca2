namespace Vantelo.Client.Platform.Database;

/// <summary>A value listener call: the new snapshot, or the error that ended the listener (no snapshot then).</summary>
public sealed class ValueChangedEventArgs : EventArgs
{
    public ValueChangedEventArgs(IDataSnapshot? snapshot, DatabaseError? error = null)
    {
        Snapshot = snapshot;
        DatabaseError = error;
    }

    public IDataSnapshot? Snapshot { get; }

    public DatabaseError? DatabaseError { get; }
}
