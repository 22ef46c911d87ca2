using Vantelo.Backend.Functions;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Network;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The network account, file and function clients over a real server on loopback.</summary>
public sealed class NetworkServicesRig : ServicesContractRig
{
    private readonly ServerRig server;
    private readonly TempDirectory tokens = new("vantelo-tokens");
    private NetworkPlatform platform;

    public NetworkServicesRig(ServerRig server)
    {
        this.server = server;
        platform = Open();
    }

    public override IAuthClient Auth => platform.Auth;

    public override IFunctionsClient Functions => platform.Functions;

    public override IFileStoreClient Files => platform.Files;

    public override FunctionRegistry Registry => server.Server.Backend.Functions;

    public override void Restart()
    {
        platform.Dispose();
        platform = Open();
        // A new start knows its kept user once the first connection is up, as the app waits for at start-up.
        Until(() => platform.Connection.ConnectCount > 0, "the new start connects");
    }

    private NetworkPlatform Open() => NetworkPlatform.Create(server.Server.SocketAddress.ToString(), Queue, tokens.Path, options: ServerRig.FastReconnect);

    protected override void Close()
    {
        platform.Dispose();
        tokens.Dispose();
    }
}
