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

    public GameServerBench(bool persistence, TimeSpan? flushInterval = null)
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
        Server = new NlhGameServer(new TreeDbGameTree(Database.Server), Time, NullLogger.Instance,
            new GameServerOptions { Tables = tables, DealRandom = new SeededRandomSource(11), BotSeed = 11, FlushInterval = flushInterval ?? TimeSpan.FromMilliseconds(1) });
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
