using Vantelo.Client.Accounts;
using Vantelo.Client.Network;
using Vantelo.Client.Startup;
using Vantelo.Engine;
using Vantelo.Engine.Logging;

namespace Vantelo.App;

/// <summary>The backend the desktop game talks to: embedded in this process (the default) or a server joined over the network.</summary>
public sealed class GameBackend : IDisposable
{
    /// <summary>How long the embedded server waits after seating before it deals: not at all, so a newcomer plays at once.</summary>
    /// <remarks>A table's first wait lets other people sit down for its first hand; at the embedded server the one person there is the one who just sat.</remarks>
    public static readonly TimeSpan EmbeddedStartDelay = TimeSpan.Zero;

    public const string OpenFailedLog = "The game's data could not be opened: ";

    public const string NoServerLog = "No answer yet from the server at ";

    /// <summary>How long the start waits for a server before the splash goes on without it.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly IDisposable owner;

    private GameBackend(ClientPorts ports, IDisposable owner)
    {
        Ports = ports;
        this.owner = owner;
    }

    public ClientPorts Ports { get; }

    /// <summary>Opens the backend <paramref name="options"/> ask for, in their folders; none (after logging why) when it cannot be had.</summary>
    public static Task<GameBackend?> StartAsync(AppArguments options, GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(options);
        return StartAsync(options.Server, options.Folders().Data, loop);
    }

    /// <summary>Joins <paramref name="server"/>, or without one opens the embedded backend on <paramref name="data"/>; none (after logging why) when it cannot be had.</summary>
    /// <param name="data">The embedded backend's folder, or the sign-in's folder when joining a server.</param>
    public static async Task<GameBackend?> StartAsync(string? server, string data, GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(loop);
        return server is { } address ? await JoinAsync(address, data, loop) : await OpenEmbeddedAsync(data, loop);
    }

    private static async Task<GameBackend?> OpenEmbeddedAsync(string data, GameLoop loop)
    {
        try
        {
            var store = Vantelo.Backend.Store.StoreOptions.From(Vantelo.Client.Config.BuildSettings.Current.StoreFailure);
            var game = await EmbeddedGame.OpenAsync(data, loop, startDelay: EmbeddedStartDelay, storeOptions: store);
            return new GameBackend(game.Ports, game);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException
            or Vantelo.Backend.TreeDb.TreeDatabaseException)
        {
            Log.Error(OpenFailedLog + e.Message);
            return null;
        }
    }

    private static async Task<GameBackend?> JoinAsync(string address, string data, GameLoop loop)
    {
        Directory.CreateDirectory(data);
        var platform = NetworkPlatform.Create(address, loop.MainThread, data, chooser: SocialAccountChooser.Shared, picker: Vantelo.Client.Social.SocialFriendPicker.Shared, storeDialog: Vantelo.Client.Shop.StorePurchaseDialog.Shared);
        if (!await platform.ReachAsync(ConnectTimeout))
        {
            // The connection keeps retrying in the background; the splash tells the player and offers a retry.
            Log.Error(NoServerLog + address);
        }
        var ports = new ClientPorts(platform.App, platform.Auth, platform.Social, platform.Files, platform.Push, null, platform.Clock) { Functions = platform.Functions, Store = platform.Store };
        return new GameBackend(ports, platform);
    }

    public void Dispose() => owner.Dispose();
}
