using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.ProHands;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.GameServer;

/// <summary>Practice and challenge hands with every record written, and the creation of 100-hand challenges.</summary>
/// <remarks>
/// Each person's turn times out at once, so the figure is the server's whole work per visit on one core: seating from
/// the queue, the table, bots whose every decision is seeded from the hand, the stream, the record, the index entry,
/// the count (practice) or the challenge's marks (challenge). A round seats every person once; the clock is fake.
/// The creation benchmarks report their slowest call (Max) next to P95: the goal is every creation under 20 ms.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class ProHandBenchmarks
{
    private const int People = 100;

    private GameServerBench bench = null!;
    private List<string> challengeIds = [];
    private int round;
    private int created;

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    [Params(false, true)]
    public bool Persistence { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new GameServerBench(Persistence, turnsTimeOut: true, housePros: true);
        for (var i = 0; i < People; i++)
        {
            var uid = Uid(i);
            bench.Database.Server.Set($"Players/{uid}", TreeValue.Map(("nick", TreeValue.Of("VP" + i)), ("display", TreeValue.Of("Person " + i))));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    private static string Uid(int i) => "person" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One operation is one practice hand at six seats, from the queue entry to its stored records.</summary>
    [Benchmark(OperationsPerInvoke = People)]
    public long PracticeHands() => Round(i => TreeValue.Map(("t_size", TreeValue.Of(6L)), ("display", TreeValue.Of("Person"))));

    /// <summary>One operation is one challenge hand against a house pro, from the queue entry to the challenge's marks.</summary>
    [Benchmark(OperationsPerInvoke = People)]
    public long ChallengeHands()
    {
        if (challengeIds.Count == 0 || round % 20 == 0)
        {
            // A fresh challenge of 20 hands per person every 20 rounds, against the house pros in turn (each has hands for five).
            var cycle = round / 20;
            challengeIds = [.. Enumerable.Range(0, People).Select(i => Create(Uid(i), HousePros.All[(i + cycle) % HousePros.All.Count].Uid, 20))];
        }

        var hand = round % 20;
        var hands = challengeIds.Select(id => bench.Database.Server.Get($"{ChallengePaths.Challenge(id)}/{ChallengeKeys.Hands}")!.Children.Keys.ElementAt(hand)).ToList();
        return Round(i => TreeValue.Map(
            ("challenge_id", TreeValue.Of(challengeIds[i])), ("hand_id", TreeValue.Of(hands[i])), ("t_size", TreeValue.Of(6L)), ("display", TreeValue.Of("Person"))),
            ChallengePaths.ChallengeQueue);
    }

    /// <summary>One 100-hand challenge against a person (fresh deals), the whole call.</summary>
    [Benchmark]
    public string CreateHundredHandChallenge()
    {
        var (uid, opponent) = (Uid(created++ % People), Uid((created + 1) % People));
        var id = Create(uid, opponent, 100);
        Played(uid, opponent, id);
        return id;
    }

    /// <summary>One 20-hand challenge against a house pro (his played hands that the creator has not met), the whole call.</summary>
    [Benchmark]
    public string CreateHouseChallenge()
    {
        var (uid, opponent) = (Uid(created++ % People), HousePros.All[created % HousePros.All.Count].Uid);
        var id = Create(uid, opponent, 20);
        Played(uid, opponent, id);
        return id;
    }

    private string Create(string uid, string opponent, long hands)
    {
        bench.Database.Server.Set(ChallengePaths.ProFlag(opponent), TreeValue.True);
        var reply = bench.Server.Challenges.CreateAsync(uid, TreeValue.Map(
            ("uid", TreeValue.Of(uid)), ("ouid", TreeValue.Of(opponent)), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(hands)))).GetAwaiter().GetResult();
        var id = reply!.Child("data")!.Child("challenge_id")!.Text;
        // The entry fee, as the client pays it before the first hand.
        bench.Database.Server.Set($"{ChallengePaths.Challenge(id)}/{ChallengeKeys.Config}/{uid}/{ChallengeKeys.FeePaid}", TreeValue.Of("0.00"));
        return id;
    }

    /// <summary>The creation benchmarks create far more than a player may have in play or than the pros have hands: each counts as played and frees its hands.</summary>
    private void Played(string uid, string opponent, string id)
    {
        var server = bench.Database.Server;
        server.Set($"{ChallengePaths.PlayerChallenge(uid, id)}/{ChallengeKeys.Status}", TreeValue.Of(ChallengeKeys.StatusCompleted));
        server.Set($"{ChallengePaths.PlayerChallenge(opponent, id)}/{ChallengeKeys.Status}", TreeValue.Of(ChallengeKeys.StatusCompleted));
        server.Remove($"{ProHandPaths.Reserved}/{uid}");
        server.Remove($"{ProHandPaths.Reserved}/{opponent}");
    }

    private long Round(Func<int, TreeValue?> entry, string queue = ChallengePaths.BecomeProQueue)
    {
        round++;
        var target = bench.Server.ProRecorder.Recorded + People;
        var server = bench.Database.Server;
        server.WriteAll([.. Enumerable.Range(0, People).Select(i => new TreeWrite(TreePath.Parse($"{queue}/{Uid(i)}"), entry(i)))]);
        while (bench.Server.ProRecorder.Recorded < target)
        {
            bench.Time.Advance(GameServerBench.Tick);
        }

        return target;
    }
}
