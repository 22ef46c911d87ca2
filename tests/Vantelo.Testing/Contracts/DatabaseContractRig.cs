using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What the database contract needs from an adapter: a client acting for one user, and the backend behind it.</summary>
public abstract class DatabaseContractRig : MainThreadRig
{
    /// <summary>The adapter under test, signed in as the rig's user.</summary>
    public abstract IDatabase Client { get; }

    /// <summary>The backend's own session, to arrange and inspect data around the client.</summary>
    public abstract TreeSession Server { get; }

    /// <summary>The backend's clock in milliseconds, as the server-time placeholder resolves.</summary>
    public abstract long ServerTimeMillis { get; }

    /// <summary>Listeners the client holds.</summary>
    public abstract int ClientListenerCount { get; }

    /// <summary>Listeners the backend holds for every session.</summary>
    public abstract int BackendListenerCount { get; }

    protected override void BeforeClose()
    {
        Assert.Equal(0, ClientListenerCount);
        Until(() => BackendListenerCount == 0, "every removed listener reaches the backend");
    }
}
