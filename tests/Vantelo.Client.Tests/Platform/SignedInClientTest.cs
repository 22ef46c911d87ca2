using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Platform;

/// <summary>A test of a client service over the embedded database, signed in as "u1", with the log captured.</summary>
public abstract class SignedInClientTest : IDisposable
{
    protected readonly DatabaseClientRig rig = new(uid: "u1");
    protected readonly CapturingLogSink log = new();
    private readonly LogScope scope;

    protected SignedInClientTest()
    {
        scope = Log.Use(log);
        GameState.Reset();
        GameState.playerID = "u1";
        BackendPorts.Database = rig.Client;
    }

    public void Dispose()
    {
        scope.Dispose();
        BackendPorts.Reset();
        GameState.Reset();
        rig.Dispose();
        GC.SuppressFinalize(this);
    }
}
