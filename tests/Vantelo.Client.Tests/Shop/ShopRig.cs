using Vantelo.Backend.Functions;
using Vantelo.Backend.Store;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Store;
using Vantelo.Client.Shop;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Store;

namespace Vantelo.Client.Tests.Shop;

/// <summary>The real client start and lobby with the embedded store: its functions, receipts and purchases awaiting confirmation.</summary>
/// <remarks>The store's key and its stored purchases outlive <see cref="Quit"/>, as they outlive the app on disk.</remarks>
public sealed class ShopRig : IDisposable
{
    private readonly ReceiptSigner signer = ReceiptSigner.Ephemeral();

    public ShopRig()
    {
        UseStore(StoreFailure.None);
    }

    public LobbyRig Lobby { get; } = new();

    public FunctionRegistry Functions { get; } = new();

    public DesktopStore Store { get; private set; } = null!;

    /// <summary>Calls of each store function, by name.</summary>
    public Dictionary<string, int> Calls { get; } = new(StringComparer.Ordinal);

    public Vantelo.Testing.Engine.HeadlessHost Host => Lobby.Host;

    public Vantelo.Client.Shop.Shop Shop => Lobby.Dashboard.Shop!;

    public StorePurchasePopup Sheet => Lobby.Find<Popup>("StorePurchasePopup").GetComponent<StorePurchasePopup>()!;

    public Popup FailedPopup => Lobby.Find<Popup>("PurchaseFailedPopup");

    /// <summary>Serves the store's functions acting out <paramref name="failure"/>, from now on.</summary>
    public void UseStore(StoreFailure failure)
    {
        Store = new DesktopStore(Lobby.Db.Server, signer, Lobby.Db.Time, new StoreOptions { Failure = failure });
        var functions = new FunctionRegistry();
        new StoreFunctions(Store, Lobby.Db.Server, Lobby.Db.Time).RegisterIn(functions);
        foreach (var name in new[] { StoreCalls.Products, StoreCalls.Buy, StoreCalls.Pending, StoreCalls.Confirm, StoreCalls.Redeem })
        {
            Functions.Register(name, (call, ct) =>
            {
                Calls[name] = Calls.GetValueOrDefault(name) + 1;
                return functions.CallAsync(call.Caller, name, call.Data, ct);
            }, allowSignedOut: name == StoreCalls.Products);
        }
    }

    /// <summary>Makes the store's confirmations fail, as when the app dies right after the coins are claimed.</summary>
    public void LoseConfirmations() =>
        Functions.Register(StoreCalls.Confirm, (_, _) => throw new FunctionException(Protocol.Functions.FunctionErrorCode.Internal, "lost"));

    public ClientPorts Ports()
    {
        var functions = new InProcessFunctionsClient(Functions, () => Lobby.AuthClient.Identity, Host.Loop.MainThread, InProcessExecution.Inline);
        return Lobby.Ports() with { Functions = functions, Store = new StoreServiceClient(functions, Host.Loop.MainThread, StorePurchaseDialog.Shared) };
    }

    /// <summary>Starts the app, signs in as the kept guest (or a new one) and waits for the store's set-up.</summary>
    public void LaunchSignedIn()
    {
        ClientStart.Run(Host.Loop, Ports());
        Lobby.RunUntil(() => Vantelo.Client.Lobby.LobbyManager.lobbyManager is { IsOpen: true }, 10, "the lobby to replace the splash");
        Host.RunFrames(2);
        Lobby.SignInAsGuest();
        Lobby.RunUntil(() => IAPManager.m_StoreController is not null, 5, "the store's set-up");
        Host.RunFrames(2);
    }

    public void OpenShop()
    {
        Lobby.Dashboard.BottomPanel!.Press(Vantelo.Client.Lobby.LobbyPage.Shop);
        Host.RunFrames(1);
    }

    /// <summary>Taps a pack's tile, then the store sheet's "Buy" (or "Cancel").</summary>
    public void Buy(int coins, bool confirm = true)
    {
        Host.Tap(Lobby.Find<Button>("Purchase" + coins + "Button"));
        Lobby.RunUntil(() => Sheet.Asking is not null, 2, "the store's sheet");
        Host.Tap(Lobby.Find<Button>(confirm ? "BuyButton" : "CancelButton"));
        Host.RunFrames(3);
    }

    public double StoredBalance => ChipText.CentsOf(Lobby.Stored(PlayerPaths.PlayersData + "/" + GameState.playerID + "/" + PlayerDataKeys.Balance)) is { } cents ? cents / 100.0 : double.NaN;

    public IReadOnlyList<StoreReceipt> Pending => Store.Pending(GameState.playerID!);

    /// <summary>The purchase credits of the signed-in player.</summary>
    public IReadOnlyList<CreditRecord> PurchaseCredits =>
        Lobby.Stored(CreditRecord.LedgerOf(GameState.playerID!)) is { IsMap: true } ledger
            ? [.. ledger.Children.Where(c => c.Key.StartsWith(CreditRecord.Purchase + "-", StringComparison.Ordinal)).Select(c => CreditRecord.FromTree(c.Value)!)]
            : [];

    /// <summary>Ends this run as a quit or a crash would: the tree, the store's purchases and the kept session stay.</summary>
    public void Quit() => Lobby.Quit();

    public void Dispose() => Lobby.Dispose();
}
