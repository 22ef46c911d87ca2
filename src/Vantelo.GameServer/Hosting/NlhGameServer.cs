using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.Dealing;
using Vantelo.GameServer.Periods;
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Rewards;
using Vantelo.GameServer.Seating;
using Vantelo.GameServer.Storage;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Bots;

namespace Vantelo.GameServer.Hosting;

/// <summary>The server side of the game: seating from the queues, live, practice and challenge tables, hand storage, house pros, leaderboard periods and version upkeep.</summary>
/// <remarks>
/// All table work runs on one <see cref="SerialLoop"/>; listeners and timers only post onto it.
/// <code>
/// var server = new NlhGameServer(new TreeDbGameTree(db.Server), timeProvider, logger, new GameServerOptions());
/// await server.StartAsync();
/// </code>
/// </remarks>
public sealed class NlhGameServer : IDisposable
{
    public const string LoopErrorLog = "Game server work failed";

    private readonly IGameTree tree;
    private readonly ILogger logger;
    private readonly GameServerOptions options;
    private readonly LeaderboardPeriods periods;
    private readonly VersionKeeper version;
    private readonly HouseProSeeder houseSeeder;
    private ulong botCount;

    public NlhGameServer(IGameTree tree, TimeProvider time, ILogger logger, GameServerOptions options)
    {
        this.tree = tree;
        this.logger = logger;
        this.options = options;
        Loop = new SerialLoop(ex => logger.LogError(ex, LoopErrorLog));
        if (tree is TreeDbGameTree database)
        {
            database.BatchOn(Loop, time, options.FlushInterval);
        }

        Deals = new DealChooser(tree, options.DealRandom, logger, options.DealPool);
        Recorder = new HandRecorder(tree, logger);
        ProHands = new ProHandBook(tree, Deals, options.ProHandRandom, logger);
        ProRecorder = new ProHandRecorder(tree, ProHands, logger);
        var context = new TableContext(tree, time, Loop, logger, options.Tables, Deals, Recorder, NewBot, ProRecorder);
        Seater = new Seater(context, ProHands);
        houseSeeder = new HouseProSeeder(tree, Loop, ProHands, Deals, options.Tables, time, logger);
        Challenges = new ChallengeFunctions(tree, Loop, ProHands, options.ProHandRandom, options.IsGuest);
        Rewards = new RewardFunctions(tree, time);
        periods = new LeaderboardPeriods(tree, time, Loop, logger);
        version = new VersionKeeper(tree, Loop, logger);
    }

    public SerialLoop Loop { get; }

    public DealChooser Deals { get; }

    public HandRecorder Recorder { get; }

    public Seater Seater { get; }

    /// <summary>The recorded pro hands and the practice pools.</summary>
    public ProHandBook ProHands { get; }

    public ProHandRecorder ProRecorder { get; }

    /// <summary>`createChallenge` and `searchByNick`; the host registers them with its functions.</summary>
    public ChallengeFunctions Challenges { get; }

    /// <summary>`collectReward`; the host registers it with its functions.</summary>
    public RewardFunctions Rewards { get; }

    /// <summary>Loads deals, finishes hand records a previous run left, and starts listening to the queue.</summary>
    public async Task StartAsync()
    {
        await Deals.LoadAsync().ConfigureAwait(false);
        await Recorder.ResumeAsync().ConfigureAwait(false);
        await ProHands.LoadAsync().ConfigureAwait(false);
        await houseSeeder.SeedAsync(options.HouseProHands).ConfigureAwait(false);
        await periods.StartAsync().ConfigureAwait(false);
        version.Start();
        await Seater.RestoreAsync().ConfigureAwait(false);
        Seater.Start();
        // What starting wrote on the loop (the version, reopened tables) is committed by the time the server is up.
        tree.Flush();
    }

    /// <summary>A bot for a seat; the three styles take turns around the table, so tables play differently.</summary>
    private IBotPolicy NewBot(int seat) =>
        new EquityBot(Styles[seat % Styles.Length], options.BotSeed + (++botCount * 7919UL) + (ulong)seat);

    private static readonly BotStyle[] Styles = [BotStyle.TightAggressive, BotStyle.LoosePassive, BotStyle.LooseAggressive];

    public void Dispose()
    {
        Seater.Dispose();
        periods.Dispose();
        version.Dispose();
    }
}
