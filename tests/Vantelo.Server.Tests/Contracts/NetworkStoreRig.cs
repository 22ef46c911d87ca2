using Vantelo.Client.Network;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Store;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The network store client over a real server on loopback.</summary>
public sealed class NetworkStoreRig : StoreContractRig
{
    private readonly ServerRig server;
    private readonly TempDirectory tokens = new("vantelo-tokens");
    private NetworkPlatform platform;

    public NetworkStoreRig(ServerRig server)
    {
        this.server = server;
        platform = Open();
    }

    public override IAuthClient Auth => platform.Auth;

    public override IFunctionsClient Functions => platform.Functions;

    public override IStoreClient Store => platform.Store;

    public override void Restart()
    {
        platform.Dispose();
        platform = Open();
        // A new start knows its kept user once the first connection is up, as the app waits for at start-up.
        Until(() => platform.Connection.ConnectCount > 0, "the new start connects");
    }

    private NetworkPlatform Open() => NetworkPlatform.Create(server.Server.SocketAddress.ToString(), Queue, tokens.Path, options: ServerRig.FastReconnect, storeDialog: Dialog);

    protected override void Close()
    {
        platform.Dispose();
        tokens.Dispose();
    }
}
