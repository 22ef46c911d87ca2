using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.InProcess;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The in-process adapter on a background worker, signed in as "u1", over an in-memory tree database.</summary>
public sealed class InProcessDatabaseRig : DatabaseContractRig
{
    private readonly TreeDbHarness backend;
    private readonly InProcessDatabase client;

    /// <param name="history">History locations read back from the store after every operation; none by default.</param>
    public InProcessDatabaseRig(IReadOnlyList<TreeLocationPattern>? history = null)
    {
        backend = TreeDbHarness.InMemory(history: history);
        client = new InProcessDatabase(backend.Database, Queue, InProcessExecution.Background);
        client.SetIdentity(TreeIdentity.User("u1"));
    }

    public override IDatabase Client => client;

    public override TreeSession Server => backend.Server;

    public override long ServerTimeMillis => backend.Database.ServerTimeMillis();

    public override int ClientListenerCount => client.ListenerCount;

    public override int BackendListenerCount => backend.Database.ListenerCount;

    protected override void Close()
    {
        // The client goes first, as it works on the backend's database.
        client.Dispose();
        backend.Dispose();
    }
}
