namespace Vantelo.Client.Platform.Database;

/// <summary>A failed database task: its <see cref="Exception.Message"/> is the backend's message.</summary>
public sealed class DatabaseException : Exception
{
    public DatabaseException(DatabaseError error)
        : base((error ?? throw new ArgumentNullException(nameof(error))).Message) => Error = error;

    public DatabaseError Error { get; }
}
