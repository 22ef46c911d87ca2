using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>On-disconnect work at one location, handed to the database adapter that made the reference.</summary>
internal sealed class DatabaseOnDisconnect(IDatabaseOperations database, TreePath path) : IOnDisconnect
{
    public Task RemoveValue() => database.OnDisconnectRemoveAsync(path);

    public Task Cancel() => database.CancelOnDisconnectAsync(path);
}
