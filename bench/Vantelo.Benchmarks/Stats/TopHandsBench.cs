using System.Globalization;
using Vantelo.Backend.TreeDb;
using Vantelo.Benchmarks.Network;
using Vantelo.Client.Backend;
using Vantelo.Client.InProcess;
using Vantelo.Client.Network;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Client.Stats;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Threading;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.Stats;

/// <summary>
/// The dashboard's top-hands figure for a player with 1,000 stored hands, on the embedded database and over the network
/// server on loopback: time to the first and the final text, and where the time goes.
/// </summary>
/// <remarks>
/// Run with <c>top-hands [--hands N] [--rounds N]</c>. Each round asks for the figure as the dashboard does, pumping the
/// main-thread queue the way the frame loop would, and times the two parts apart: the index read page by page, and one
/// distribution read per hand all in flight at once. The goal is the final text within 1 s embedded and 3 s on loopback.
/// </remarks>
internal static class TopHandsBench
{
    public const string Command = "top-hands";

    private const string Uid = "bench-player";
    private const int KeysPerDistribution = 24;

    public static int Run(string[] args)
    {
        var hands = Option(args, "--hands", 1000);
        var rounds = Option(args, "--rounds", 5);
        var sink = new CountingSink();
        using var scope = Log.Use(sink);
        GameState.playerID = Uid;

        using (var db = TreeDatabase.CreateInMemory(TimeProvider.System, GameTreeOptions.Default))
        {
            Seed(db.Server, hands);
            var queue = new MainThreadQueue();
            using var client = new InProcessDatabase(db, queue, InProcessExecution.Background);
            client.SetIdentity(TreeIdentity.User(Uid));
            Measure("embedded", client, queue, hands, rounds, sink);
        }

        RunNetworkAsync(hands, rounds, sink, durable: false).GetAwaiter().GetResult();
        RunNetworkAsync(hands, rounds, sink, durable: true).GetAwaiter().GetResult();
        BackendPorts.Reset();
        GameState.Reset();
        return 0;
    }

    /// <param name="durable">Whether the server keeps its tree in its store (SQLite, or PostgreSQL when named) rather than in memory.</param>
    private static async Task RunNetworkAsync(int hands, int rounds, CountingSink sink, bool durable)
    {
        await using var server = await LoopbackServer.StartAsync(o => o with { TreeInMemory = !durable });
        Seed(server.Server.Backend.Database.Server, hands);
        var connection = await server.ConnectAsync(Uid);
        var queue = new MainThreadQueue();
        using var client = new NetworkDatabase(connection, queue);
        Measure(durable ? "loopback (" + Backend.DurableStore.Name + ")" : "loopback (memory)", client, queue, hands, rounds, sink);
    }

    /// <summary>A player's hands, each with a seat, a score and a distribution of its position that counts him.</summary>
    private static void Seed(TreeSession server, int hands)
    {
        var random = new Random(11);
        for (var i = 0; i < hands; i++)
        {
            var hand = "hand-" + i.ToString("00000", CultureInfo.InvariantCulture);
            var seat = SeatId.Of((i % 6) + 1);
            var score = random.Next(-200, 200);
            server.Set(PlayerPaths.Hands(Uid) + "/" + hand, TreeValue.Map(
                ("timestamp", TreeValue.Of(1_700_000_000_000L + i)), ("score", TreeValue.Of((long)score)), ("seat", TreeValue.Of(seat)),
                ("t_size", TreeValue.Of(6L)), ("stakes", TreeValue.Of(20L)), ("txn_id", TreeValue.Of("txn-" + hand))));
            server.Set(TablePaths.FinishedDeal(Uid, hand), TreeValue.Of(seat));
            var counts = new List<(string, TreeValue?)> { (score.ToString(CultureInfo.InvariantCulture), TreeValue.Of(1L)) };
            for (var k = 0; k < KeysPerDistribution; k++)
            {
                var other = (score + 1 + (k * 17)) % 400 - 200;
                if (other != score)
                {
                    counts.Add((other.ToString(CultureInfo.InvariantCulture), TreeValue.Of((long)random.Next(1, 5))));
                }
            }
            server.Set(TablePaths.ScoreCounts(TablePaths.HandSeatId(hand, seat)), TreeValue.Map([.. counts.DistinctBy(c => c.Item1)]));
        }
    }

    private static void Measure(string name, IDatabase database, MainThreadQueue queue, int hands, int rounds, CountingSink sink)
    {
        BackendPorts.Database = database;
        var time = TimeProvider.System;
        for (var round = 0; round <= rounds; round++)
        {
            // Round 0 warms the code paths and connections up and is not reported.
            sink.Reset();
            var busy = TimeSpan.Zero;
            TimeSpan? first = null;
            string? final = null;
            var texts = 0;
            var started = time.GetTimestamp();
            var run = VanteloStatsService.GetTopHands(text =>
            {
                first ??= time.GetElapsedTime(started);
                texts++;
                final = text;
            });
            while (!run.IsFinished)
            {
                var t = time.GetTimestamp();
                if (queue.Drain() > 0)
                {
                    busy += time.GetElapsedTime(t);
                }
                else
                {
                    Thread.Yield();
                }
            }
            var total = time.GetElapsedTime(started);

            var pages = TimeIndexPages(database, queue, time);
            var distributions = TimeDistributions(database, queue, time, hands);
            if (round > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name} round {round}: final \"{final}\" after {total.TotalMilliseconds:0} ms (first text {first?.TotalMilliseconds:0} ms, {texts} texts, {sink.Lines} log lines); " +
                    $"main thread busy {busy.TotalMilliseconds:0} ms; alone: index pages {pages.TotalMilliseconds:0} ms, {hands} distribution reads {distributions.TotalMilliseconds:0} ms"));
            }
        }
    }

    /// <summary>The index alone, page after page as the run reads it.</summary>
    private static TimeSpan TimeIndexPages(IDatabase database, MainThreadQueue queue, TimeProvider time)
    {
        var started = time.GetTimestamp();
        string? after = null;
        while (true)
        {
            var query = database.GetReference(PlayerPaths.Hands(Uid)).OrderByKey();
            query = after is null ? query.LimitToFirst(VanteloStatsService.TopHandsPage) : query.StartAt(TreeValue.Of(after)).LimitToFirst(VanteloStatsService.TopHandsPage + 1);
            var page = Pump(query.GetValueAsync(), queue).Children.Select(c => c.Key).Where(k => k != after).ToList();
            if (page.Count < VanteloStatsService.TopHandsPage)
            {
                return time.GetElapsedTime(started);
            }
            after = page[^1];
        }
    }

    /// <summary>One distribution read per hand, all in flight at once.</summary>
    private static TimeSpan TimeDistributions(IDatabase database, MainThreadQueue queue, TimeProvider time, int hands)
    {
        var started = time.GetTimestamp();
        var reads = new List<Task<IDataSnapshot>>(hands);
        for (var i = 0; i < hands; i++)
        {
            var hand = "hand-" + i.ToString("00000", CultureInfo.InvariantCulture);
            reads.Add(database.GetReference(TablePaths.ScoreCounts(TablePaths.HandSeatId(hand, SeatId.Of((i % 6) + 1)))).GetValueAsync());
        }
        Pump(Task.WhenAll(reads), queue);
        return time.GetElapsedTime(started);
    }

    private static T Pump<T>(Task<T> task, MainThreadQueue queue)
    {
        while (!task.IsCompleted)
        {
            if (queue.Drain() == 0)
            {
                Thread.Yield();
            }
        }
        return task.GetAwaiter().GetResult();
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>Counts the service's log lines instead of printing them; one is written per hand.</summary>
    private sealed class CountingSink : ILogSink
    {
        private int lines;

        public int Lines => lines;

        public void Reset() => lines = 0;

        public void Write(LogLevel level, string text) => Interlocked.Increment(ref lines);
    }
}
