using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Network;

/// <summary>On-disconnect work at one location, registered with the server and re-armed after every reconnect.</summary>
internal sealed class NetworkOnDisconnect(NetworkDatabase database, TreePath path) : IOnDisconnect
{
    public Task RemoveValue() => database.OnDisconnectAsync(path, armed: true);

    public Task Cancel() => database.OnDisconnectAsync(path, armed: false);
}
