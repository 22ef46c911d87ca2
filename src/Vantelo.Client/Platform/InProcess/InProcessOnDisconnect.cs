using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.InProcess;

/// <summary>On-disconnect work at one location, registered with the in-process session.</summary>
internal sealed class InProcessOnDisconnect(InProcessDatabase database, TreePath path) : IOnDisconnect
{
    public Task RemoveValue() => database.OnDisconnectRemoveAsync(path);

    public Task Cancel() => database.CancelOnDisconnectAsync(path);
}
