using System.Diagnostics;
using System.Globalization;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.Storage;

/// <summary>
/// A data directory of many stored hands (40-message gamelogs and each hand's index entry), opened again: open time,
/// resident memory, cold-hand reads and the statistics screens' ordered queries over one player's 100,000 hands.
/// </summary>
/// <remarks>
/// Run with <c>stored-hands [--hands N] [--heavy N] [--dir path | --postgres connection]</c>; a store already holding
/// the hands is reused, so a second run measures the open alone. One player (the heavy one) holds <c>--heavy</c> of the
/// hands' index entries, the rest are spread over 10,000 players. The hands are written straight to the store in large
/// batches (what the database adds to a write is measured by the game server's benchmarks); the measurements open it
/// through the database as a server does, in a process of their own.
/// </remarks>
internal static class StoredHandsBench
{
    public const string Command = "stored-hands";

    private const int Players = 10_000;
    private const int HandsPerCommit = 1000;
    private const int ColdReads = 10_000;
    private const int QueryRounds = 300;
    private const string Heavy = "heavy";

    /// <summary>Written last, with the number of hands, so a store cut short while writing is written again.</summary>
    private const string Complete = "StoredHandsBench/complete";

    public static int Run(string[] args)
    {
        var hands = Option(args, "--hands", 1_000_000);
        var heavyHands = Math.Min(Option(args, "--heavy", 100_000), hands);
        var postgres = OptionText(args, "--postgres");
        var dir = OptionText(args, "--dir") ?? Path.Combine(Path.GetTempPath(), "vantelo-stored-hands-" + hands.ToString(CultureInfo.InvariantCulture));
        Func<ITreeStorage> open = postgres is null ? () => SqliteTreeStorage.OpenDirectory(dir) : () => new PostgresTreeStorage(postgres);
        var time = TimeProvider.System;
        if (!IsComplete(open, hands))
        {
            if (postgres is null && Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
            Write(open, hands, heavyHands, time);
            // Measured in a process of its own, so what writing left in memory does not count.
            using var measure = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, args) { UseShellExecute = false })!;
            measure.WaitForExit();
            return measure.ExitCode;
        }
        Console.WriteLine(postgres is null
            ? $"SQLite data directory: {dir}, {hands} hands, {DirectoryBytes(dir) / (1 << 20)} MB on disk"
            : $"PostgreSQL: {hands} hands");

        var started = time.GetTimestamp();
        using var db = TreeDatabase.Open(open(), time, GameTreeOptions.Default);
        var opened = time.GetElapsedTime(started);
        Console.WriteLine($"open: {opened.TotalMilliseconds:0} ms");
        Console.WriteLine($"resident after open: {Resident()} MB (managed heap {GC.GetTotalMemory(true) / (1 << 20)} MB)");

        var random = new Random(7);
        var coldReads = new double[ColdReads];
        var missing = 0;
        for (var i = 0; i < ColdReads; i++)
        {
            var path = "NLHHands/" + TxnId(random.Next(hands));
            var t = time.GetTimestamp();
            if (db.Server.Get(path) is not { IsMap: true })
            {
                missing++;
            }
            coldReads[i] = time.GetElapsedTime(t).TotalMilliseconds;
        }
        Console.WriteLine($"cold hand read ({ColdReads}, {missing} missing): p50 {Percentile(coldReads, 50):0.000} ms, p99 {Percentile(coldReads, 99):0.000} ms");
        Console.WriteLine($"resident after {ColdReads} cold reads: {Resident()} MB (managed heap {GC.GetTotalMemory(true) / (1 << 20)} MB)");

        var index = "PlayersData/" + Heavy + "/NLHHands";
        var queries = new (string Name, TreeQuery Query)[]
        {
            ("last 10 by timestamp", TreeQuery.ByChild("timestamp").LastN(10)),
            ("last 100 by score", TreeQuery.ByChild("score").LastN(100)),
            ("first 100 by score", TreeQuery.ByChild("score").FirstN(100)),
            ("first 100 equal to a score", TreeQuery.ByChild("score").EqualTo(TreeValue.Of(190.0)).FirstN(100)),
            ("all equal to a score", TreeQuery.ByChild("score").EqualTo(TreeValue.Of(190.0))),
        };
        foreach (var (name, query) in queries)
        {
            var times = new double[QueryRounds];
            var rows = 0;
            for (var i = 0; i < QueryRounds; i++)
            {
                var t = time.GetTimestamp();
                rows = db.Server.Query(index, query).Count;
                times[i] = time.GetElapsedTime(t).TotalMilliseconds;
            }
            Console.WriteLine($"query {name} over {heavyHands} hands ({rows} rows): p50 {Percentile(times, 50):0.000} ms, p99 {Percentile(times, 99):0.000} ms");
        }
        Console.WriteLine($"resident at the end: {Resident()} MB");
        return 0;
    }

    private static bool IsComplete(Func<ITreeStorage> open, int hands)
    {
        using var storage = open();
        storage.DeclareIndexes(GameTreeOptions.Default.Indexes);
        storage.Load(GameTreeOptions.Default.HistoryLocations);
        return storage.Read(TreePath.Parse(Complete)) is { } done && done.Long == hands;
    }

    private static void Write(Func<ITreeStorage> open, int hands, int heavyHands, TimeProvider time)
    {
        var started = time.GetTimestamp();
        using var storage = open();
        storage.DeclareIndexes(GameTreeOptions.Default.Indexes);
        storage.Load(GameTreeOptions.Default.HistoryLocations);
        var writes = new List<TreeWrite>(HandsPerCommit * 2);
        // Every hand-th of them belongs to the heavy player, evenly through the history.
        var heavyEvery = Math.Max(1, hands / Math.Max(1, heavyHands));
        var heavyCount = 0;
        for (var h = 0; h < hands; h++)
        {
            var txn = TxnId(h);
            var uid = h % heavyEvery == 0 && heavyCount < heavyHands ? Heavy : "p" + (h % Players).ToString(CultureInfo.InvariantCulture);
            if (uid == Heavy)
            {
                heavyCount++;
            }
            writes.Add(new(TreePath.Parse("NLHHands/" + txn), HandRecord(h)));
            writes.Add(new(TreePath.Parse("PlayersData/" + uid + "/NLHHands/hand" + h.ToString(CultureInfo.InvariantCulture)), IndexEntry(h, txn)));
            if (writes.Count >= HandsPerCommit * 2)
            {
                storage.Commit(writes);
                writes.Clear();
            }
            if ((h + 1) % 100_000 == 0)
            {
                Console.WriteLine($"written {h + 1} hands in {time.GetElapsedTime(started).TotalSeconds:0} s");
            }
        }
        for (var p = 0; p < Players; p++)
        {
            writes.Add(new(TreePath.Parse("PlayersData/p" + p.ToString(CultureInfo.InvariantCulture) + "/Balance"), TreeValue.Of("1000")));
        }
        writes.Add(new(TreePath.Parse(Complete), TreeValue.Of((long)hands)));
        storage.Commit(writes);
        Console.WriteLine($"written {hands} hands in {time.GetElapsedTime(started).TotalSeconds:0} s");
    }

    private static string TxnId(int hand) => "txn" + hand.ToString("D8", CultureInfo.InvariantCulture);

    /// <summary>A stored hand as the recorder writes it: the table's configuration and a gamelog of 40 messages.</summary>
    private static TreeValue HandRecord(int hand)
    {
        var log = new List<KeyValuePair<string, TreeValue?>>(40);
        for (var m = 0; m < 40; m++)
        {
            log.Add(new(m.ToString(CultureInfo.InvariantCulture), TreeValue.Map(
                ("type", TreeValue.Of(m % 5 == 0 ? "deal" : "bet")),
                ("index", TreeValue.Of((long)m)),
                ("timestamp", TreeValue.Of(1_767_225_600_000L + (hand * 1000L) + m)),
                ("data", TreeValue.Map(("fuid", TreeValue.Of("p" + (m % 6).ToString(CultureInfo.InvariantCulture))), ("amount", TreeValue.Of(20.0 * m)), ("seat", TreeValue.Of((long)(m % 6))))))));
        }
        var players = Enumerable.Range(0, 6).Select(s => ("p" + s.ToString(CultureInfo.InvariantCulture), TreeValue.Map(
            ("seat", TreeValue.Of((long)s)), ("hole", TreeValue.Map(("c1", TreeValue.Of("HK")), ("c2", TreeValue.Of("S9"))))))).ToArray();
        return TreeValue.Map(
            ("config", TreeValue.Map(("players", TreeValue.Map(players)), ("hand_id", TreeValue.Of("hand" + hand.ToString(CultureInfo.InvariantCulture))),
                ("TableSize", TreeValue.Of(6L)), ("stakes", TreeValue.Of("1/2")), ("timestamp", TreeValue.Of(1_767_225_600_000L + (hand * 1000L))))),
            ("gamelog", TreeValue.Map(log)))!;
    }

    /// <summary>A player's index entry of one hand, as the statistics screens read it.</summary>
    private static TreeValue IndexEntry(int hand, string txn) => TreeValue.Map(
        ("timestamp", TreeValue.Of(1_767_225_600_000L + (hand * 1000L))),
        ("score", TreeValue.Of((double)((hand * 7919L) % 1000))),
        ("seat", TreeValue.Of((long)(hand % 6))),
        ("TableSize", TreeValue.Of(6L)),
        ("stakes", TreeValue.Of("1/2")),
        ("hole", TreeValue.Map(("c1", TreeValue.Of("HK")), ("c2", TreeValue.Of("S9")))),
        ("txn_id", TreeValue.Of(txn)))!;

    private static long Resident()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1 << 20);
    }

    private static double Percentile(double[] values, int percent)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1)];
    }

    private static long DirectoryBytes(string dir) => new DirectoryInfo(dir).EnumerateFiles().Sum(f => f.Length);

    private static int Option(string[] args, string name, int fallback) =>
        OptionText(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static string? OptionText(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
