using Vantelo.Backend.TreeDb;
using Vantelo.Cluster.Tree;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Game;

/// <summary>A listener on a node's mirror, attached once the mirror follows its location; disposing it before then attaches nothing.</summary>
internal sealed class FollowedListener : IDisposable
{
    private readonly object gate = new();
    private TreeSubscription? subscription;
    private bool disposed;

    public FollowedListener(TreeMirror mirror, TreePath path, Func<TreeDatabase, TreeSubscription> attach)
    {
        Attached = AttachAsync(mirror, path, attach);
    }

    /// <summary>Completes once the listener is attached (or was disposed first).</summary>
    public Task Attached { get; }

    private async Task AttachAsync(TreeMirror mirror, TreePath path, Func<TreeDatabase, TreeSubscription> attach)
    {
        await mirror.FollowAsync(path).ConfigureAwait(false);
        lock (gate)
        {
            if (!disposed)
            {
                subscription = attach(mirror.Replica);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            subscription?.Dispose();
        }
    }
}
