using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.GameServer.Tests.Support;

/// <summary>The real tree database and game server on one fake clock, with scripted clients that join through the queue.</summary>
public sealed class ServerHarness : IDisposable
{
    private readonly TreeDbHarness db;
    private readonly List<ScriptedClient> clients = [];

    /// <summary>House pros' practice hands per table size in tests: enough for a challenge of 20 hands against each.</summary>
    public static readonly IReadOnlyDictionary<int, int> FewHouseHands = new Dictionary<int, int> { [2] = 2, [6] = 24, [9] = 2 };

    public ServerHarness(TableOptions? tables = null, ulong seed = 7, TreeDbHarness? database = null, IReadOnlyDictionary<int, int>? houseHands = null, Func<string, bool>? isGuest = null)
    {
        db = database ?? TreeDbHarness.InMemory();
        Options = new GameServerOptions
        {
            Tables = tables ?? new TableOptions(),
            DealRandom = new SeededRandomSource(seed),
            ProHandRandom = new SeededRandomSource(seed * 31),
            BotSeed = seed,
            HouseProHands = houseHands ?? FewHouseHands,
            IsGuest = isGuest ?? (uid => uid.StartsWith("guest", StringComparison.Ordinal)),
        };
        Server = new NlhGameServer(new TreeDbGameTree(db.Server), db.Time, Log, Options);
        Server.StartAsync().GetAwaiter().GetResult();
    }

    public GameServerOptions Options { get; }

    public CapturedLog Log { get; } = new();

    public NlhGameServer Server { get; private set; }

    public FakeTimeProvider Time => db.Time;

    public TreeDatabase Database => db.Database;

    public TreeSession Admin => db.Server;

    public TreeDbHarness Db => db;

    public TreeValue? Get(string path) => db.Server.Get(path);

    /// <summary>Stops the game server and starts a new one on the same database, as a restart of the server process does.</summary>
    public void Restart()
    {
        Server.Dispose();
        Server = new NlhGameServer(new TreeDbGameTree(db.Server), db.Time, Log, Options);
        Server.StartAsync().GetAwaiter().GetResult();
    }

    /// <summary>A client of user <paramref name="uid"/> that asks for a seat at a table of <paramref name="size"/>.</summary>
    public ScriptedClient Join(string uid, int size, Func<ScriptedClient, Vantelo.Protocol.Table.NextMessage, Vantelo.Protocol.Table.UserActionMessage?>? play = null)
    {
        var client = new ScriptedClient(this, db.User(uid), uid, size, play ?? ScriptedClient.CheckOrCall);
        clients.Add(client);
        client.RequestSeat();
        return client;
    }

    /// <summary>A client of user <paramref name="uid"/> that asks for a practice hand at a table of <paramref name="size"/>.</summary>
    public ScriptedClient JoinPractice(string uid, int size, Func<ScriptedClient, Vantelo.Protocol.Table.NextMessage, Vantelo.Protocol.Table.UserActionMessage?>? play = null)
    {
        var request = new ProQueueEntry(size, "nk" + uid, "Player " + uid, false, null).ToTree();
        var client = new ScriptedClient(this, db.User(uid), uid, size, play ?? ScriptedClient.CheckOrCall, ChallengePaths.BecomeProBranch, ChallengePaths.BecomeProQueue, request);
        clients.Add(client);
        client.RequestSeat();
        return client;
    }

    /// <summary>A client of user <paramref name="uid"/> that asks to play hand <paramref name="handId"/> of a challenge.</summary>
    public ScriptedClient JoinChallengeHand(string uid, string challengeId, string handId, Func<ScriptedClient, Vantelo.Protocol.Table.NextMessage, Vantelo.Protocol.Table.UserActionMessage?>? play = null, bool payFee = true)
    {
        if (payFee)
        {
            PayEntryFee(uid, challengeId);
        }

        var request = new ProQueueEntry(ChallengeKeys.ChallengeTableSize, "nk" + uid, "Player " + uid, false, null, challengeId, handId).ToTree();
        var client = new ScriptedClient(this, db.User(uid), uid, (int)ChallengeKeys.ChallengeTableSize, play ?? ScriptedClient.CheckOrCall, ChallengePaths.ChallengesBranch, ChallengePaths.ChallengeQueue, request);
        clients.Add(client);
        client.RequestSeat();
        return client;
    }

    /// <summary>Pays <paramref name="uid"/>'s entry fee of the challenge through his own session, as his client does, unless it is paid.</summary>
    public void PayEntryFee(string uid, string challengeId)
    {
        var config = Admin.Get($"{ChallengePaths.Challenge(challengeId)}/{ChallengeKeys.Config}");
        var fee = ChallengeKeys.EntryFeeOf(config?.Child(ChallengeKeys.NumHands)?.Long ?? 0) * 100;
        // Not a player of it (or no such challenge): there is nothing he could pay.
        if (fee <= 0 || config!.Child(uid) is not { IsMap: true } mine || mine.Child(ChallengeKeys.FeePaid) is not null)
        {
            return;
        }

        var balance = $"{PlayerPaths.PlayersData}/{uid}/{PlayerDataKeys.Balance}";
        var before = ChipText.CentsOf(Admin.Get(balance)) ?? ChipText.StartingCents;
        if (before < fee)
        {
            // The fixture's players start with less than a fee; he is given just enough.
            Admin.Set(balance, TreeValue.Of(ChipText.Of(fee)));
            before = fee;
        }

        var after = TreeValue.Of(ChipText.Of(before - fee));
        db.User(uid).Update("", [new(balance, after), new($"{ChallengePaths.Challenge(challengeId)}/{ChallengeKeys.Config}/{uid}/{ChallengeKeys.FeePaid}", after)]);
    }

    /// <summary>Moves the clock in steps of <paramref name="step"/> until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, TimeSpan max, string because, TimeSpan? step = null)
    {
        var waited = TimeSpan.Zero;
        var by = step ?? TimeSpan.FromMilliseconds(250);
        while (!done())
        {
            if (waited >= max)
            {
                throw new TimeoutException($"Not done after {max} of virtual time: {because}");
            }

            Advance(by);
            waited += by;
        }
    }

    /// <summary>Moves the clock by <paramref name="by"/> in steps of at most 100 ms, so work scheduled on the way runs on time.</summary>
    /// <remarks>One big step of the fake clock would fire only the timers that were due before it started.</remarks>
    public void Advance(TimeSpan by)
    {
        var step = TimeSpan.FromMilliseconds(100);
        while (by > TimeSpan.Zero)
        {
            var next = by < step ? by : step;
            Time.Advance(next);
            by -= next;
        }
    }

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        Server.Dispose();
        db.Dispose();
    }
}
