/*
 * Drives one coin purchase through the client's own purchase manager and checks that it is
 * credited exactly once. InitializeAsync starts a loopback server and a platform that completes on
 * the headless host's main thread, so the client moves on only while the test runs frames; Until
 * does that while it polls a condition. The test signs in, seeds a balance, fills the static
 * ports, installs the client state and buys, then compares the event, the stored balance, the
 * client's balance and the ledger.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Network;
using Vantelo.Client.Platform.Store;
using Vantelo.Client.Shop;
using Vantelo.Client.State;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Client;
using Vantelo.Testing.Engine;

namespace Vantelo.Server.Tests.Shop;

/// <summary>Alone: the client's state holders are process-wide statics.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientStaticsCollection
{
    public const string Name = "Client statics";
}

/// <summary>The client's purchase manager against a real server on loopback: the store, the receipt and the credit all cross the wire.</summary>
[Collection(ClientStaticsCollection.Name)]
public sealed class PurchasesOverTheWireTests : IAsyncLifetime
{
    private readonly HeadlessHost host = new();
    private readonly TempDirectory tokens = new("vantelo-tokens");
    private readonly FixedStorePurchaseDialog dialog = new() { Buys = true };
    private ServerRig server = null!;
    private NetworkPlatform platform = null!;

    public async ValueTask InitializeAsync()
    {
        ClientStatics.Reset();
        server = await ServerRig.StartAsync();
        platform = NetworkPlatform.Create(server.Server.SocketAddress.ToString(), host.Loop.MainThread, tokens.Path, options: ServerRig.FastReconnect, storeDialog: dialog);
    }

    public async ValueTask DisposeAsync()
    {
        // Uninstall runs while the platform and host still exist, and the extra frame lets posted
        // work finish before the statics are cleared. The server goes last because the platform is
        // connected to it.
        AppState.Uninstall();
        host.RunFrames(1);
        ClientStatics.Reset();
        platform.Dispose();
        host.Dispose();
        tokens.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Plays frames until <paramref name="done"/> holds; replies cross a real socket, so each frame waits for what is posted.</summary>
    private void Until(Func<bool> done, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.RunFrames(1);
            return done();
        }, TimeSpan.FromSeconds(20)), because);

    private string Balance(string uid) => server.Server.Backend.Database.Server.Get($"{PlayerPaths.PlayersData}/{uid}/{PlayerDataKeys.Balance}")?.Text ?? "none";

    [Fact]
    public async Task Buying_the_10000_pack_over_the_network_raises_the_balance_by_10000_once()
    {
        var signIn = platform.Auth.SignInAnonymouslyAsync();
        // Frames must run before the await below: a test parked on the task would leave nobody
        // pumping the main thread.
        Until(() => signIn.IsCompleted, "the sign-in");
        var uid = (await signIn).UserId;
        server.Server.Backend.Database.Server.Set($"{PlayerPaths.PlayersData}/{uid}/{PlayerDataKeys.Balance}", TreeValue.Of("5000"));
        // The ports, player id and factory are statics, so they are filled before Install brings
        // the client state up on the host's loop.
        BackendPorts.Database = platform.Database;
        ShopPorts.Store = platform.Store;
        BackendPorts.Functions = platform.Functions;
        GameState.playerID = uid;
        AppState.PurchaseManagerFactory = IAPManager.Create;
        AppState.Install(host.Loop);
        Until(() => IAPManager.m_StoreController is not null, "the store's set-up");
        var credited = new List<double>();
        IAPData.iapManager!.PurchaseCredited += credited.Add;

        IAPData.iapManager.PurchaseProductID("coin_10000");
        // Exactly one is required: two credits arriving together would never satisfy this and
        // would fail by timeout.
        Until(() => credited.Count == 1, "the coins credited");
        Until(() => server.Server.Backend.Store.Pending(uid).Count == 0, "the purchase confirmed");
        // Asked again for what is pending, the store has nothing more to deliver.
        IAPManager.m_StoreController!.FetchPending();
        // A second credit can't be waited for when none is expected, so a fixed run of frames
        // gives it the chance to show up.
        host.RunFrames(20);

        // The event carries the new total, not the amount bought: 5000 + 10000 = 15000.
        Assert.Equal([15000.0], credited);
        Assert.Equal("15000", Balance(uid));
        Assert.Equal(15000, GameState.Balance);
        var ledger = server.Server.Backend.Database.Server.Get(CreditRecord.LedgerOf(uid))!;
        Assert.Single(ledger.Children);
        // Issued is copied from the stored record, so the comparison pins down the other fields
        // only.
        Assert.Equal(new CreditRecord(1_000_000, CreditRecord.Purchase, CreditRecord.FromTree(ledger.Children.Single().Value)!.Issued, Claimed: true), CreditRecord.FromTree(ledger.Children.Single().Value));
        Assert.Equal(["coin_10000"], dialog.Asked.Select(p => p.ProductId));
        Assert.Contains(IAPManager.InitializedLog, host.Logs.Infos);
        Assert.DoesNotContain(host.Logs.Errors, e => e.StartsWith(IAPManager.NotCreditedLog, StringComparison.Ordinal));
    }
}
