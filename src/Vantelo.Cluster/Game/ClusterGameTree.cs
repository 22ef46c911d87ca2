using Vantelo.Backend.TreeDb;
using Vantelo.Cluster.Tree;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Game;

/// <summary>The game server's tree operations over the tree the cluster shares, so a game server on any node plays on it.</summary>
/// <remarks>
/// Writes, transactions and reads leave in the order they are called, one after another, without the caller waiting:
/// a table issues its messages as it does on one node and they commit in that order. A read or transaction waits for
/// the writes called before it, so the server reads its own writes. Listeners attach to this node's mirror once it
/// holds the location (see <see cref="TreeMirror.FollowAsync(TreePath)"/>), and are called on the mirror's thread.
/// </remarks>
public sealed class ClusterGameTree(ClusterTree tree) : IGameTree
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;

    public Task<TreeValue?> GetAsync(string path) => InTurn(() => tree.GetAsync(TreePath.Parse(path)));

    /// <summary>Nothing to do: writes leave as they are made.</summary>
    public void Flush()
    {
    }

    public Task SetAsync(string path, TreeValue? value) => Write([new TreeWrite(TreePath.Parse(path), value)]);

    public Task UpdateAsync(string path, IReadOnlyDictionary<string, TreeValue?> children)
    {
        ArgumentNullException.ThrowIfNull(children);
        var parent = TreePath.Parse(path);
        return Write([.. children.Select(c => new TreeWrite(parent.IsRoot ? TreePath.Parse(c.Key) : parent.Child(c.Key), c.Value))]);
    }

    public Task RemoveAsync(string path) => Write([new TreeWrite(TreePath.Parse(path), null)]);

    public Task<IReadOnlyList<TreeChild>> QueryAsync(string path, TreeQuery query) => InTurn(() => tree.QueryAsync(TreePath.Parse(path), query));

    public Task<TreeValue?> TransactAsync(string path, Func<TreeValue?, TransactionOutcome> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        return InTurn(async () =>
        {
            var result = await tree.RunTransactionAsync(TreePath.Parse(path), current =>
            {
                var outcome = update(current);
                return outcome.Abort ? TreeTransactionStep.Abort() : TreeTransactionStep.Commit(outcome.Value);
            }).ConfigureAwait(false);
            return result.Committed ? result.Value : null;
        });
    }

    public IDisposable ListenChildren(string path, Action<string, TreeValue> added)
    {
        ArgumentNullException.ThrowIfNull(added);
        var location = TreePath.Parse(path);
        return new FollowedListener(tree.Mirror, location, replica => replica.Server.ListenChildAdded(location, null, c => added(c.Key, c.Value)));
    }

    public IDisposable ListenValue(string path, Action<TreeValue?> changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        var location = TreePath.Parse(path);
        return new FollowedListener(tree.Mirror, location, replica => replica.Server.ListenValue(location, changed));
    }

    private Task Write(TreeWrite[] writes) => InTurn(async () =>
    {
        await tree.WriteAsync(writes).ConfigureAwait(false);
        return true;
    });

    /// <summary>Runs <paramref name="work"/> after everything called before it; a failure fails its own caller only.</summary>
    private Task<T> InTurn<T>(Func<Task<T>> work)
    {
        lock (gate)
        {
            var previous = tail;
            var next = RunAfter(previous, work);
            tail = next;
            return next;
        }
    }

    private static async Task<T> RunAfter<T>(Task previous, Func<Task<T>> work)
    {
        try
        {
            await previous.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The earlier call's caller hears of its failure; this one still runs, in its turn.
        }
        return await work().ConfigureAwait(false);
    }
}
