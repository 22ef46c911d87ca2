using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Lobby;
using Vantelo.Client.Replay;
using Vantelo.Client.Rewards;
using Vantelo.Client.Shop;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.Startup;

/// <summary>The game's real start: wires the backend clients, installs the app-level router, registers the screens and opens the splash.</summary>
/// <remarks>
/// <code>
/// ClientStart.Run(host.Loop, new ClientPorts(app, platform.Auth, platform.Social, platform.Files, platform.Push, services.OutboxFolder));
/// </code>
/// Call it once, before the first frame; the splash then leads to the lobby on its own.
/// </remarks>
public static class ClientStart
{
    /// <summary>Wires <paramref name="ports"/>, registers "Splash", "Lobby" and "Table" and starts loading the splash; returns its load.</summary>
    public static ScreenLoad Run(GameLoop loop, ClientPorts ports)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Wire(ports);
        return ShowSplash(loop);
    }

    /// <summary>Registers the screens and starts loading the splash before the backend is there; <see cref="Wire"/> then lets it go on.</summary>
    /// <remarks>For a start whose backend takes a while (data converted on first open, a server slow to answer): the splash shows <see cref="StartupStatus"/> meanwhile.</remarks>
    public static ScreenLoad ShowSplash(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RegisterScreens(loop);
        AppState.PurchaseManagerFactory ??= IAPManager.Create;
        AppState.Install(loop);
        return loop.Screens.Load(SplashScreen.ScreenName);
    }

    /// <summary>Hands the backend clients to the services that reach them.</summary>
    public static void Wire(ClientPorts ports)
    {
        ArgumentNullException.ThrowIfNull(ports);
        BackendPorts.App = ports.App;
        BackendPorts.Push = ports.Push;
        BackendPorts.Functions = ports.Functions;
        AccountPorts.Auth = ports.Auth;
        AccountPorts.Social = ports.Social;
        AccountPorts.Files = ports.Files;
        AccountPorts.OutboxFolder = ports.OutboxFolder;
        ShopPorts.Store = ports.Store;
        LeaderboardService.CurrentUser = () => AccountPorts.Auth?.CurrentUser;
        ProfileService.UpdateLeaderboardDisplayName = LeaderboardService.EditMyDisplayName;
        TableSceneManager.Clock = ports.Clock ?? TimeProvider.System;
    }

    /// <summary>Registers the splash, lobby, table, review and compare screens (a screen registered before is kept).</summary>
    public static void RegisterScreens(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RegisterOnce(loop, SplashScreen.ScreenName, () => new SplashScreen());
        RegisterOnce(loop, LobbyScreen.ScreenName, () => new LobbyScreen(loop));
        TableEntry.RegisterTableScreen(loop);
        ReplayScreens.Register(loop);
    }

    private static void RegisterOnce(GameLoop loop, string name, Func<Screen> factory)
    {
        if (!loop.Screens.IsRegistered(name))
        {
            loop.Screens.Register(name, factory);
        }
    }
}
