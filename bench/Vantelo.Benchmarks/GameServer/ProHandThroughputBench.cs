using System.Diagnostics;
using System.Globalization;
using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Challenges;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.GameServer;

/// <summary>
/// Practice and challenge hands per second and per CPU-second with every record stored, and the time of one
/// `createChallenge` of 100 hands, p50 and p99.
/// </summary>
/// <remarks>
/// Run with <c>pro-hands [--rounds N] [--creations N] [--memory] [--only nlh|practice|challenge|create]</c>. It runs
/// itself again as a child with the server collector, which the server runs with. A round queues every one of 100 people at once
/// and runs the fake clock until all their hands are recorded; each person's turn times out at once, so a hand is the
/// server's whole work for a visit: seating, bots, the stream, the record, the index entry and the count or the
/// challenge's marks. The person asks for his next hand the moment the last one is recorded, as the table screen
/// does. CPU time is the whole process's (the store's background work included); everything runs on the calling
/// thread otherwise, so hands per CPU-second is the figure per core. Challenges are created between the measured
/// rounds, outside the hands' figures: each person plays 20-hand challenges against the house pros in turn. A creation
/// is timed whole; the calls during which a collection ran are counted, and the percentiles printed without them too.
/// </remarks>
internal static class ProHandThroughputBench
{
    public const string Command = "pro-hands";

    private const int People = 100;
    private const int ChallengeHands = 20;
    private const int WarmUpRounds = 5;

    public static int Run(string[] args)
    {
        if (!System.Runtime.GCSettings.IsServerGC)
        {
            var child = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                child.ArgumentList.Add(typeof(ProHandThroughputBench).Assembly.Location);
            }

            foreach (var arg in args)
            {
                child.ArgumentList.Add(arg);
            }

            child.Environment["DOTNET_gcServer"] = "1";
            using var measured = Process.Start(child)!;
            measured.WaitForExit();
            return measured.ExitCode;
        }

        var rounds = Option(args, "--rounds", 60);
        var creations = Option(args, "--creations", 300);
        var persistence = !args.Contains("--memory");
        var only = OptionText(args, "--only");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// pro hands, {(persistence ? Backend.DurableStore.Name : "memory")}, {People} people, {rounds} rounds, server collector"));

        if (only is null or "nlh")
        {
            // The bar the practice and challenge hands are held to, in the same run: bot hands at 100 live tables.
            using var bench = new GameServerBench(persistence);
            var tables = Enumerable.Range(0, People).Select(_ => bench.Server.Seater.OpenBotTable(6)).ToList();
            Measure("nlh bot tables", rounds, () =>
            {
                var target = tables.Sum(t => t.HandsPlayed) + People;
                while (tables.Sum(t => t.HandsPlayed) < target)
                {
                    bench.Time.Advance(GameServerBench.Tick);
                }

                return target;
            });
        }

        if (only is null or "practice")
        {
            using var bench = Start(persistence);
            Measure("practice", rounds, () => Round(bench, _ => PracticeEntry(), ChallengePaths.BecomeProQueue));
        }

        if (only is null or "challenge")
        {
            using var bench = Start(persistence);
            var cycle = 0;
            var ids = new List<string>();
            var hands = new List<List<string>>();
            var hand = ChallengeHands;
            Measure("challenge", rounds, () =>
            {
                if (hand == ChallengeHands)
                {
                    Pause(() =>
                    {
                        ids = [.. Enumerable.Range(0, People).Select(i => Create(bench, Uid(i), HousePros.All[(i + cycle) % HousePros.All.Count].Uid, ChallengeHands))];
                        hands = [.. ids.Select(id => bench.Database.Server.Get($"{ChallengePaths.Challenge(id)}/{ChallengeKeys.Hands}")!.Children.Keys.ToList())];
                    });
                    cycle++;
                    hand = 0;
                }

                var h = hand++;
                return Round(bench, i => TreeValue.Map(
                    ("challenge_id", TreeValue.Of(ids[i])), ("hand_id", TreeValue.Of(hands[i][h])), ("t_size", TreeValue.Of(6L)), ("display", TreeValue.Of("Person"))),
                    ChallengePaths.ChallengeQueue);
            });
        }

        if (only is null or "create")
        {
            using var bench = Start(persistence);
            var samples = new List<double>(creations);
            var quiet = new List<double>(creations);
            for (var n = 0; n < creations + 20; n++)
            {
                var uid = Uid(n % People);
                var opponent = Uid((n + 1 + (n / People)) % People);
                var collections = GC.CollectionCount(0);
                var started = Stopwatch.GetTimestamp();
                var id = Create(bench, uid, opponent, 100);
                var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (n >= 20)
                {
                    samples.Add(took);
                    if (GC.CollectionCount(0) == collections)
                    {
                        quiet.Add(took);
                    }
                }

                // Created far more often than a player may have challenges in play: both sides count as played.
                bench.Database.Server.Set($"{ChallengePaths.PlayerChallenge(uid, id)}/{ChallengeKeys.Status}", TreeValue.Of(ChallengeKeys.StatusCompleted));
                bench.Database.Server.Set($"{ChallengePaths.PlayerChallenge(opponent, id)}/{ChallengeKeys.Status}", TreeValue.Of(ChallengeKeys.StatusCompleted));
            }

            samples.Sort();
            quiet.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"createChallenge, 100 hands: n={samples.Count} p50={At(samples, 0.50):0.00} ms p99={At(samples, 0.99):0.00} ms max={samples[^1]:0.00} ms; a collection ran in {samples.Count - quiet.Count} calls, without them p50={At(quiet, 0.50):0.00} ms p99={At(quiet, 0.99):0.00} ms"));
        }

        return 0;
    }

    private static GameServerBench Start(bool persistence)
    {
        var bench = new GameServerBench(persistence, turnsTimeOut: true, housePros: true);
        bench.Database.Server.WriteAll([.. Enumerable.Range(0, People).Select(i => new TreeWrite(
            TreePath.Parse($"Players/{Uid(i)}"), TreeValue.Map(("nick", TreeValue.Of("VP" + i)), ("display", TreeValue.Of("Person " + i)))))]);
        return bench;
    }

    private static TimeSpan paused;

    /// <summary>Work between measured rounds whose time the round's figures leave out.</summary>
    private static void Pause(Action work)
    {
        var started = Stopwatch.GetTimestamp();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        work();
        paused += Process.GetCurrentProcess().TotalProcessorTime - cpu;
        pausedWall += Stopwatch.GetElapsedTime(started);
    }

    private static TimeSpan pausedWall;

    private static void Measure(string name, int rounds, Func<long> round)
    {
        for (var i = 0; i < WarmUpRounds; i++)
        {
            round();
        }

        paused = TimeSpan.Zero;
        pausedWall = TimeSpan.Zero;
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var gcPause = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes();
        var gen2 = GC.CollectionCount(2);
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < rounds; i++)
        {
            round();
        }

        var wall = Stopwatch.GetElapsedTime(started) - pausedWall;
        process.Refresh();
        var cpuUsed = process.TotalProcessorTime - cpu - paused;
        var hands = (double)rounds * People;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {hands:0} hands, {hands / wall.TotalSeconds:0} hands/s, {hands / cpuUsed.TotalSeconds:0} hands per CPU-second, {wall.TotalMicroseconds / hands:0} us wall and {cpuUsed.TotalMicroseconds / hands:0} us CPU a hand"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {(GC.GetTotalAllocatedBytes() - allocated) / hands / 1024:0} KB allocated and {(GC.GetTotalPauseDuration() - gcPause).TotalMicroseconds / hands:0} us in collector pauses a hand, {GC.CollectionCount(2) - gen2} full collections, {GC.GetTotalMemory(false) >> 20} MB managed heap"));
    }

    private static TreeValue? PracticeEntry() => TreeValue.Map(("t_size", TreeValue.Of(6L)), ("display", TreeValue.Of("Person")));

    private static long Round(GameServerBench bench, Func<int, TreeValue?> entry, string queue)
    {
        var target = bench.Server.ProRecorder.Recorded + People;
        bench.Database.Server.WriteAll([.. Enumerable.Range(0, People).Select(i => new TreeWrite(TreePath.Parse($"{queue}/{Uid(i)}"), entry(i)))]);
        while (bench.Server.ProRecorder.Recorded < target)
        {
            bench.Time.Advance(GameServerBench.Tick);
        }

        return target;
    }

    private static string Create(GameServerBench bench, string uid, string opponent, long hands)
    {
        bench.Database.Server.Set(ChallengePaths.ProFlag(opponent), TreeValue.True);
        var reply = bench.Server.Challenges.CreateAsync(uid, TreeValue.Map(
            ("uid", TreeValue.Of(uid)), ("ouid", TreeValue.Of(opponent)), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(hands)))).GetAwaiter().GetResult();
        var id = reply!.Child("data")!.Child("challenge_id")!.Text;
        // The entry fee, as the client pays it before the first hand.
        bench.Database.Server.Set($"{ChallengePaths.Challenge(id)}/{ChallengeKeys.Config}/{uid}/{ChallengeKeys.FeePaid}", TreeValue.Of("0.00"));
        return id;
    }

    private static string Uid(int i) => "person" + i.ToString(CultureInfo.InvariantCulture);

    private static double At(List<double> sorted, double q) =>
        sorted[Math.Min(sorted.Count - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Count) - 1))];

    private static string? OptionText(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
