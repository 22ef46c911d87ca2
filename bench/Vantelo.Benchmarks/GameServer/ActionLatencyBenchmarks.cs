using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Benchmarks.GameServer;

/// <summary>The time from a user's action being written to the next "current_next" reaching a game-stream listener, with 100 tables running.</summary>
/// <remarks>
/// 98 tables play bot-only hands as background load; twelve users queue for six-seat tables and fill two more. Each
/// operation advances the clock until some user's turn is open, then writes his action and waits for the answer;
/// only that round trip is timed, and its p50/p99 are printed at the end of the run.
/// </remarks>
[MemoryDiagnoser]
public class ActionLatencyBenchmarks
{
    /// <summary>
    /// Twelve users fill two six-seat tables, which with the 98 bot tables makes 100.
    /// </summary>
    private const int Users = 12;
    private const int BotTables = 98;

    private readonly List<double> micros = [];
    private readonly List<double> withoutCollection = [];
    private int collections;
    private readonly List<(TreeSession Session, string Uid, List<IDisposable> Subscriptions)> users = [];
    private readonly Queue<(TreeSession Session, string Uid, string Table, NextMessage Next, long Reference)> turns = new();
    private GameServerBench bench = null!;
    private long started;
    private string? waitingFor;
    private bool answered;

    [Params(false, true)]
    public bool Persistence { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Every run of the server loop commits at once, so the answer to an action is delivered before the write returns.
        bench = new GameServerBench(Persistence, TimeSpan.Zero);
        for (var t = 0; t < BotTables; t++)
        {
            bench.Server.Seater.OpenBotTable(6);
        }

        for (var u = 0; u < Users; u++)
        {
            var uid = "bench" + u.ToString(CultureInfo.InvariantCulture);
            var session = bench.Database.OpenSession(TreeIdentity.User(uid));
            var subscriptions = new List<IDisposable>();
            users.Add((session, uid, subscriptions));
            session.Set(TreePaths.Players + "/" + uid, TreeValue.Map(("nick", TreeValue.Of(uid)), ("display", TreeValue.Of(uid))));
            session.Set(TablePaths.Queue(uid), new WaitingQueueEntry(6, uid, uid, false, null).ToTree());
            string? table = null;
            subscriptions.Add(session.ListenValue(TablePaths.ActivePlayer(TablePaths.Tables6P, uid), value =>
            {
                if (table is not null || SeatAssignment.FromTree(value) is not { Seat: { } seat } assignment)
                {
                    return;
                }

                table = assignment.Table;
                // The turn an action answers: the "index" of the "current_next" that opened this seat's turn.
                var reference = -1L;
                subscriptions.Add(session.ListenChildAdded(TablePaths.SeatStream(TablePaths.Tables6P, table, uid), null, child =>
                {
                    if (SeatMessage.FromTree(child.Value) is NextMessage next)
                    {
                        turns.Enqueue((session, uid, table, next, reference));
                    }
                }));
                subscriptions.Add(session.ListenChildAdded(TablePaths.GamePlayOf(TablePaths.Tables6P, table), TreeQuery.ByChild(MessageKeys.Index), child =>
                {
                    if (GameStreamEntry.FromTree(child.Value) is { Message: CurrentNextMessage { Next: { } opened } } turn && opened == seat)
                    {
                        reference = turn.Index;
                    }

                    if (waitingFor is not null && GameStreamEntry.FromTree(child.Value)?.Message is CurrentNextMessage { Current: { } current } && current.Seat == waitingFor)
                    {
                        var elapsed = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
                        micros.Add(elapsed);
                        if (GC.CollectionCount(0) == collections)
                        {
                            withoutCollection.Add(elapsed);
                        }

                        answered = true;
                    }
                }));
            }));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("all", micros);
        Report("no GC during the action", withoutCollection);

        foreach (var (session, _, subscriptions) in users)
        {
            // Subscriptions go before their session, and the database behind both goes last.
            subscriptions.ForEach(s => s.Dispose());
            session.Dispose();
        }

        bench.Dispose();
    }

    private void Report(string which, List<double> values)
    {
        if (values.Count == 0)
        {
            return;
        }

        var sorted = values.Order().ToList();
        // Nearest-rank percentile: with 5 samples, 0.50 gives ceil(2.5) - 1 = index 2, the middle
        // one, and 0.99 gives ceil(4.95) - 1 = index 4, the largest. Report returns early on an
        // empty list, so there is always a sample to pick.
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// action -> current_next, {which} (persistence {Persistence}): n={sorted.Count} p50={At(0.50):0.0} us p99={At(0.99):0.0} us max={sorted[^1]:0.0} us"));
    }

    [Benchmark]
    public bool ActionToNextTurn()
    {
        while (turns.Count == 0)
        {
            bench.Time.Advance(GameServerBench.Tick);
        }

        var (session, uid, table, next, reference) = turns.Dequeue();
        var action = next.Action.StartsWith("check", StringComparison.Ordinal) ? ActionNames.Check
            : next.Action == PossibleActions.AllIn ? ActionNames.AllIn : ActionNames.Call;
        var seat = bench.Database.Server.Get(TablePaths.ActivePlayer(TablePaths.Tables6P, uid) + "/seat")?.Text;
        waitingFor = seat;
        answered = false;
        collections = GC.CollectionCount(0);
        started = Stopwatch.GetTimestamp();
        session.Push(TablePaths.UserActions(TablePaths.Tables6P, table, uid), new UserActionMessage(action, Reference: reference).ToTree());
        waitingFor = null;
        return answered;
    }
}
