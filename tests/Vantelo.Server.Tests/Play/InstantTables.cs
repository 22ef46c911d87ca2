using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;

namespace Vantelo.Server.Tests.Play;

/// <summary>A game server whose tables wait for nothing but their people, on the rig's fake clock, which the pump moves on.</summary>
/// <remarks>Heartbeats and tokens are set far out, so however far the clock runs no connection is dropped for silence.</remarks>
internal static class InstantTables
{
    public static readonly TableOptions Options = new()
    {
        StartDelay = TimeSpan.Zero,
        BotThinkTime = TimeSpan.Zero,
        ClientTurnTime = TimeSpan.FromDays(1),
        ExtraTime = TimeSpan.FromSeconds(1),
        ServerGrace = TimeSpan.FromDays(1),
        WinnerShowTime = TimeSpan.Zero,
        HandPause = TimeSpan.Zero,
    };

    public static Task<ServerRig> StartAsync(DealPoolOptions? pool = null) => ServerRig.StartAsync(game: true, o => o with
    {
        HeartbeatInterval = TimeSpan.FromDays(1),
        SilentAfter = TimeSpan.FromDays(10),
        TokenLifetime = TimeSpan.FromDays(365),
        Game = new GameServerOptions { Tables = Options, DealPool = pool ?? new DealPoolOptions(), FlushInterval = TimeSpan.Zero },
    });

    /// <summary>Delivers what each player's desktop received and moves the server's clock a millisecond, until <paramref name="done"/>.</summary>
    public static void Pump(ServerRig rig, IEnumerable<NetworkPlayer> players, Func<bool> done, string because, int seconds = 60)
    {
        var all = players.ToList();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            foreach (var player in all)
            {
                player.Queue.Drain();
            }
            rig.Time.Advance(TimeSpan.FromMilliseconds(1));
            return done();
        }, TimeSpan.FromSeconds(seconds)), because);
    }
}
