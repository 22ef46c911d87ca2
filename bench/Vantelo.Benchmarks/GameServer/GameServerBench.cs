using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Configuration;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Testing.Backend;

namespace Vantelo.Benchmarks.GameServer;

/// <summary>A game server over an embedded database on a fake clock, with every wait shortened to one millisecond.</summary>
internal sealed class GameServerBench : IDisposable
{
    public static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1);

    private readonly TestTreeStore? store;

    /// <param name="turnsTimeOut">Whether a person's turn times out at once (for benchmarks whose people never act).</param>
    /// <param name="housePros">Whether the house pros are seeded with their practice hands (the live tables need none).</param>
    public GameServerBench(bool persistence, TimeSpan? flushInterval = null, bool turnsTimeOut = false, bool housePros = false)
    {
        Time = new BenchClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        if (persistence)
        {
            // SQLite, or PostgreSQL when one is named (see DurableStore).
            store = Backend.DurableStore.Create();
            Database = store.Open(Time);
        }
        else
        {
            Database = TreeDatabase.CreateInMemory(Time, GameTreeOptions.Default);
        }

        var tables = new TableOptions
        {
            StartDelay = Tick,
            BotThinkTime = Tick,
            HandPause = Tick,
            WinnerShowTime = TimeSpan.Zero,
            PlayWithoutHumans = true,
        };
        if (turnsTimeOut)
        {
            tables = tables with { ClientTurnTime = Tick, ServerGrace = Tick, ExtraTime = Tick };
        }
        Server = new NlhGameServer(new TreeDbGameTree(Database.Server), Time, NullLogger.Instance,
            new GameServerOptions { Tables = tables, DealRandom = new SeededRandomSource(11), ProHandRandom = new SeededRandomSource(13), IsGuest = _ => false, HouseProHands = housePros ? new GameServerOptions().HouseProHands : new Dictionary<int, int>(), BotSeed = 11, FlushInterval = flushInterval ?? TimeSpan.FromMilliseconds(1) });
        Server.StartAsync().GetAwaiter().GetResult();
    }

    public BenchClock Time { get; }

    public TreeDatabase Database { get; }

    public NlhGameServer Server { get; }

    public void Dispose()
    {
        Server.Dispose();
        Database.Dispose();
        store?.Dispose();
    }
}
