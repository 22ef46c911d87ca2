using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Benchmarks.Backend;
using Vantelo.Client.Network;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Benchmarks.Network;

/// <summary>A connected user's action, over the WebSocket, to the next "current_next" reaching that user's desktop, with 100 tables running.</summary>
/// <remarks>
/// 98 tables play bot-only hands as background load; twelve network users queue for six-seat tables and fill two
/// more. The server runs on a fake clock that the benchmark advances until some user's turn is open; only the round
/// trip from writing the action to receiving the answer is timed (p50/p99 printed at the end), next to Redis SET +
/// PUBLISH with a subscriber (Redis as in <see cref="NetworkSetBenchmarks"/>), and next to the same turn with Redis as
/// the network (<see cref="RedisRelayedTables"/>), which is the figure to set it against.
/// </remarks>
// The server executable runs with the server garbage collector (the web SDK's default), so the server here does too.
[GcServer(true)]
public class NetworkActionLatencyBenchmarks
{
    private const int Users = 12;
    private const int BotTables = 98;
    private const string Channel = "vantelo-action-bench";
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1);

    private readonly Percentiles redisTimes = new("redis SET+PUBLISH+subscriber");
    private Percentiles? actionTimes;
    private Percentiles? ackTimes;
    private Percentiles? relayTimes;
    private RedisRelayedTables? relayed;
    private readonly ConcurrentQueue<(NetworkConnection Connection, string Uid, string Table, string Seat, NextMessage Next, long Reference)> turns = new();
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private LoopbackServer? server;
    private RedisSetPublish? redis;
    private volatile string? waitingFor;
    private TaskCompletionSource? answered;
    private long value;

    /// <summary>Whether the server stores the tree durably (SQLite, or PostgreSQL: see DurableStore) or in memory, to tell storage from the rest.</summary>
    [Params(true, false)]
    public bool Durable { get; set; }

    // The server's code is large: the runtime is still recompiling hot methods after ten seconds of play, and each
    // round of that holds up every thread for a moment.
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(20);

    [GlobalSetup(Target = nameof(RedisSetPublish))]
    public async Task SetupRedisAsync()
    {
        redis = new RedisSetPublish(Channel);
        await WarmUp.RunAsync(TimeSpan.FromSeconds(2), () => RedisSetPublish(), redisTimes);
    }

    [GlobalSetup(Target = nameof(RedisRelayedActionToNextTurn))]
    public async Task SetupRelayAsync()
    {
        relayTimes = new("action -> answer, relayed through Redis" + (Durable ? " (" + DurableStore.Name + ")" : " (memory)"));
        relayed = new RedisRelayedTables(Durable);
        await WarmUp.RunAsync(WarmUpTime, RedisRelayedActionToNextTurn, relayTimes);
    }

    [GlobalSetup(Target = nameof(ActionToNextTurn))]
    public async Task SetupNetworkAsync()
    {
        await StartAsync();
        await WarmUp.RunAsync(WarmUpTime, ActionToNextTurn, actionTimes, ackTimes);
    }

    /// <summary>The server with its 100 tables, and the network users seated at two of them.</summary>
    public async Task StartAsync()
    {
        var tables = new TableOptions { StartDelay = Tick, BotThinkTime = Tick, HandPause = Tick, WinnerShowTime = TimeSpan.Zero, PlayWithoutHumans = true };
        actionTimes = new("action -> current_next over the network" + (Durable ? " (" + DurableStore.Name + ")" : " (memory)"));
        // The server acknowledges the action once the table has run it (the game runs on the receiving thread), so this
        // part is the server's: the write, the table's turn and its commit, and queueing the events to each seat.
        ackTimes = new("action -> its acknowledgement" + (Durable ? " (" + DurableStore.Name + ")" : " (memory)"));
        server = await LoopbackServer.StartAsync(o => o with
        {
            TreeInMemory = !Durable,
            Time = time,
            RunGameServer = true,
            HeartbeatInterval = TimeSpan.FromDays(1),
            SilentAfter = TimeSpan.FromDays(3),
            TokenLifetime = TimeSpan.FromDays(30),
            // Every run of the server loop commits at once, so the answer does not wait for the fake clock to move.
            Game = new GameServerOptions { Tables = tables, DealRandom = new SeededRandomSource(11), BotSeed = 11, FlushInterval = TimeSpan.Zero },
        });
        for (var t = 0; t < BotTables; t++)
        {
            server!.Server.Backend.Game!.Seater.OpenBotTable(6);
        }
        for (var u = 0; u < Users; u++)
        {
            await JoinAsync("bench" + u.ToString(CultureInfo.InvariantCulture));
        }
    }

    private async Task JoinAsync(string uid)
    {
        var connection = await server!.ConnectAsync(uid);
        var branch = TablePaths.Tables6P;
        string? table = null;
        string? seat = null;
        // The turn an action answers: the "index" of the "current_next" that opened this seat's turn.
        var reference = -1L;
        connection.Listen(
            id => new WireMessage { Type = WireProtocol.Listen, Listener = id, Path = TablePaths.ActivePlayer(branch, uid), Key = WireProtocol.ValueKind },
            m =>
            {
                if (table is not null || SeatAssignment.FromTree(m.Value) is not { Seat: { } s } assignment)
                {
                    return;
                }
                table = assignment.Table;
                seat = s;
                connection.Listen(
                    id => new WireMessage { Type = WireProtocol.Listen, Listener = id, Path = TablePaths.SeatStream(branch, table, uid), Key = WireProtocol.ChildKind },
                    c =>
                    {
                        if (SeatMessage.FromTree(c.Value) is NextMessage next)
                        {
                            turns.Enqueue((connection, uid, table, seat, next, reference));
                        }
                    });
                connection.Listen(
                    id => new WireMessage { Type = WireProtocol.Listen, Listener = id, Path = TablePaths.GamePlayOf(branch, table), Key = WireProtocol.ChildKind, Query = TreeQuery.ByChild(MessageKeys.Index) },
                    c =>
                    {
                        if (GameStreamEntry.FromTree(c.Value) is { Message: CurrentNextMessage { Next: { } opened } } turn && opened == seat)
                        {
                            reference = turn.Index;
                        }
                        if (waitingFor is { } waiting && GameStreamEntry.FromTree(c.Value)?.Message is CurrentNextMessage { Current: { } current } && current.Seat == waiting)
                        {
                            answered?.TrySetResult();
                        }
                    });
            });
        await connection.RequestAsync(
            id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = TreePaths.Players + "/" + uid, Value = TreeValue.Map(("nick", TreeValue.Of(uid)), ("display", TreeValue.Of(uid))) },
            resendable: false);
        await connection.RequestAsync(
            id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = TablePaths.Queue(uid), Value = new WaitingQueueEntry(6, uid, uid, false, null).ToTree() },
            resendable: false);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        redisTimes.Print();
        relayTimes?.Print();
        ackTimes?.Print();
        actionTimes?.Print();
        redis?.Dispose();
        relayed?.Dispose();
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    [Benchmark(Baseline = true)]
    public object? RedisSetPublish()
    {
        var started = Stopwatch.GetTimestamp();
        var reply = redis!.RoundTrip(++value);
        redisTimes.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
        return reply;
    }

    /// <summary>The same turn with Redis carrying the action there and the answer back, each by SET + PUBLISH.</summary>
    [Benchmark]
    public void RedisRelayedActionToNextTurn()
    {
        var collections = GC.CollectionCount(0);
        if (relayed!.ActionToNextTurn() is { } micros)
        {
            relayTimes!.Add(micros, GC.CollectionCount(0) != collections);
        }
    }

    [Benchmark]
    public async Task ActionToNextTurn()
    {
        (NetworkConnection Connection, string Uid, string Table, string Seat, NextMessage Next, long Reference) turn;
        while (!turns.TryDequeue(out turn))
        {
            time.Advance(Tick);
        }
        var action = turn.Next.Action.StartsWith("check", StringComparison.Ordinal) ? ActionNames.Check
            : turn.Next.Action == PossibleActions.AllIn ? ActionNames.AllIn : ActionNames.Call;
        var key = server!.Server.Backend.Database.PushKeys.Next();
        // Completed on the thread that read the answer, so waiting for it adds no hop of its own.
        answered = new TaskCompletionSource();
        waitingFor = turn.Seat;
        var collections = GC.CollectionCount(0);
        var started = Stopwatch.GetTimestamp();
        await turn.Connection.RequestAsync(
            id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = TablePaths.UserActions(TablePaths.Tables6P, turn.Table, turn.Uid) + "/" + key, Value = new UserActionMessage(action, Reference: turn.Reference).ToTree() },
            resendable: false);
        var acknowledged = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        try
        {
            // A turn that timed out on the server's clock meanwhile is never answered, and is skipped.
            await answered.Task.WaitAsync(TimeSpan.FromMilliseconds(200));
            actionTimes!.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds, GC.CollectionCount(0) != collections);
            ackTimes!.Add(acknowledged);
        }
        catch (TimeoutException)
        {
        }
        waitingFor = null;
    }
}
