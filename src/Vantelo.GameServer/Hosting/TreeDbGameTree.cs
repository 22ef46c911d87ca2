using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Hosting;

/// <summary>The game server's tree operations over the database's privileged server session.</summary>
/// <remarks>The embedded database acknowledges each write before returning, so every task here is already complete.</remarks>
public sealed class TreeDbGameTree : IGameTree
{
    private readonly TreeSession session;

    public TreeDbGameTree(TreeSession session)
    {
        if (!session.Identity.IsServer)
        {
            throw new ArgumentException("The game server needs the privileged server session", nameof(session));
        }

        this.session = session;
    }

    public Task<TreeValue?> GetAsync(string path)
    {
        try
        {
            return Task.FromResult(session.Get(path));
        }
        catch (Exception ex)
        {
            return Task.FromException<TreeValue?>(ex);
        }
    }

    public Task SetAsync(string path, TreeValue? value) => Run(() => session.Set(path, value));

    public Task UpdateAsync(string path, IReadOnlyDictionary<string, TreeValue?> children) => Run(() => session.Update(path, children));

    public Task RemoveAsync(string path) => Run(() => session.Remove(path));

    public Task<TreeValue?> TransactAsync(string path, Func<TreeValue?, TransactionOutcome> update)
    {
        try
        {
            var result = session.RunTransaction(path, current =>
            {
                var outcome = update(current);
                return outcome.Abort ? TreeTransactionStep.Abort() : TreeTransactionStep.Commit(outcome.Value);
            });
            return Task.FromResult(result.Committed ? result.Value : null);
        }
        catch (Exception ex)
        {
            return Task.FromException<TreeValue?>(ex);
        }
    }

    public IDisposable ListenChildren(string path, Action<string, TreeValue> added) =>
        session.ListenChildAdded(path, null, child => added(child.Key, child.Value));

    public IDisposable ListenValue(string path, Action<TreeValue?> changed) => session.ListenValue(path, changed);

    private static Task Run(Action write)
    {
        try
        {
            write();
            return Task.CompletedTask;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }
}
