using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>One location of the tree, for reading, writing and listening.</summary>
public interface IDatabaseReference : IQuery
{
    /// <summary>The last segment of the path; null for the root.</summary>
    string? Key { get; }

    /// <summary>The slash-separated path; empty for the root.</summary>
    string Path { get; }

    /// <summary>The location above; null for the root.</summary>
    IDatabaseReference? Parent { get; }

    /// <summary>The location below reached by <paramref name="path"/> (one or more segments).</summary>
    IDatabaseReference Child(string path);

    /// <summary>A child under a new chronological key, sorting after every key pushed earlier; nothing is written yet.</summary>
    IDatabaseReference Push();

    /// <summary>Replaces the value; accepts a <see cref="TreeValue"/> or plain data (see <see cref="TreeValue.From"/>); null removes.</summary>
    Task SetValueAsync(object? value);

    /// <summary>Writes the given children (keys of one or more segments) all at once; other children stay.</summary>
    /// <param name="children">A dictionary with text keys (any value type <see cref="TreeValue.From"/> accepts, null removing
    /// that child), or a <see cref="TreeValue"/> map whose children are written.</param>
    Task UpdateChildrenAsync(object children);

    /// <summary>Deletes the location.</summary>
    Task RemoveValueAsync();

    /// <summary>Runs <paramref name="update"/> from the current value to a new one until it commits without conflict.</summary>
    /// <remarks>
    /// The function may run several times, off the main thread: it must read only its argument and values fixed before
    /// the call. The task completes with the committed value, or is cancelled when the function aborts.
    /// </remarks>
    Task<IDataSnapshot> RunTransaction(Func<IMutableData, TransactionResult> update);

    /// <summary>Operations the backend performs when this client's connection is lost.</summary>
    IOnDisconnect OnDisconnect();
}
