using Vantelo.Client.Startup;
using Vantelo.Engine;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Logging;

namespace Vantelo.App;

/// <summary>The backend the desktop game talks to: embedded in this process (the default) or a server joined over the network.</summary>
public sealed class GameBackend : IDisposable
{
    /// <summary>How long the embedded server waits after seating before it deals, so a newcomer plays at once.</summary>
    public static readonly TimeSpan EmbeddedStartDelay = TimeSpan.FromSeconds(1);

    public const string OpenFailedLog = "The game's data could not be opened: ";

    private readonly IDisposable owner;

    private GameBackend(ClientPorts ports, IDisposable owner)
    {
        Ports = ports;
        this.owner = owner;
    }

    public ClientPorts Ports { get; }

    /// <summary>Opens the backend <paramref name="options"/> ask for; none (after logging why) when it cannot be had.</summary>
    public static async Task<GameBackend?> StartAsync(AppArguments options, GameLoop loop)
    {
        var data = options.DataDirectory ?? XdgDirectories.Data;
        try
        {
            var game = await EmbeddedGame.OpenAsync(data, loop, startDelay: EmbeddedStartDelay);
            return new GameBackend(game.Ports, game);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException)
        {
            Log.Error(OpenFailedLog + e.Message);
            return null;
        }
    }

    public void Dispose() => owner.Dispose();
}
