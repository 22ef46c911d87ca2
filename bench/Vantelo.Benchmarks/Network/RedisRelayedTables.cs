using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;
using Vantelo.Benchmarks.Backend;
using Vantelo.Benchmarks.GameServer;
using Vantelo.Protocol.Table;

namespace Vantelo.Benchmarks.Network;

/// <summary>The action path with Redis as the network: the same turn, carried there and back by SET + PUBLISH.</summary>
/// <remarks>
/// The desktop's side SETs and PUBLISHes the action; a relay subscribed to it (one blocking thread, as a table
/// process behind Redis would be) writes it into an in-process game server running the same 100 tables, and once the
/// turn has run SETs and PUBLISHes the answer, which the desktop's subscriber reads. Redis counts the same two network
/// crossings as the server does, with the same table work between them, so the two figures can be set side by side.
/// </remarks>
internal sealed class RedisRelayedTables : IDisposable
{
    private const int Users = 12;
    private const int BotTables = 98;
    private const string ActionChannel = "vantelo-relay-actions";
    private const string AnswerChannel = "vantelo-relay-answers";

    private readonly GameServerBench bench;
    private readonly List<(TreeSession Session, string Uid)> users = [];
    private readonly List<IDisposable> subscriptions = [];
    private readonly ConcurrentQueue<(int User, string Table, NextMessage Next, long Reference)> turns = new();
    private readonly RespConnection desktop = new(RedisSetPublish.Port);
    private readonly RespConnection desktopListening = new(RedisSetPublish.Port);
    private readonly RespConnection relayListening = new(RedisSetPublish.Port);
    private readonly RespConnection relay = new(RedisSetPublish.Port);
    private readonly Thread relayThread;
    private volatile string? waitingFor;
    private volatile bool answered;

    public RedisRelayedTables(bool durable)
    {
        bench = new GameServerBench(durable, TimeSpan.Zero);
        for (var t = 0; t < BotTables; t++)
        {
            bench.Server.Seater.OpenBotTable(6);
        }
        for (var u = 0; u < Users; u++)
        {
            Join(u);
        }
        Subscribe(desktopListening, AnswerChannel);
        Subscribe(relayListening, ActionChannel);
        relayThread = new Thread(Relay) { IsBackground = true, Name = "Redis relay" };
        relayThread.Start();
    }

    private void Join(int user)
    {
        var uid = "relay" + user.ToString(CultureInfo.InvariantCulture);
        var session = bench.Database.OpenSession(TreeIdentity.User(uid));
        users.Add((session, uid));
        string? table = null;
        subscriptions.Add(session.ListenValue(TablePaths.ActivePlayer(TablePaths.Tables6P, uid), value =>
        {
            if (table is not null || SeatAssignment.FromTree(value) is not { Seat: not null } assignment)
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
                    turns.Enqueue((user, table, next, reference));
                }
            }));
            subscriptions.Add(session.ListenChildAdded(TablePaths.GamePlayOf(TablePaths.Tables6P, table), Protocol.Tree.TreeQuery.ByChild(MessageKeys.Index), child =>
            {
                if (GameStreamEntry.FromTree(child.Value) is { Message: CurrentNextMessage { Next: { } opened } } turn && opened == assignment.Seat)
                {
                    reference = turn.Index;
                }
                if (waitingFor is { } waiting && GameStreamEntry.FromTree(child.Value)?.Message is CurrentNextMessage { Current: { } current } && current.Seat == waiting)
                {
                    answered = true;
                }
            }));
        }));
        session.Set(TreePaths.Players + "/" + uid, TreeValue.Map(("nick", TreeValue.Of(uid)), ("display", TreeValue.Of(uid))));
        session.Set(TablePaths.Queue(uid), new WaitingQueueEntry(6, uid, uid, false, null).ToTree());
    }

    private static void Subscribe(RespConnection connection, string channel)
    {
        connection.Send("SUBSCRIBE", channel);
        connection.Flush();
        connection.Read();
    }

    /// <summary>Runs the clock until some user's turn is open, then times his action to its answer; null when the turn was not answered.</summary>
    public double? ActionToNextTurn()
    {
        (int User, string Table, NextMessage Next, long Reference) turn;
        while (!turns.TryDequeue(out turn))
        {
            bench.Time.Advance(GameServerBench.Tick);
        }
        var action = turn.Next.Action.StartsWith("check", StringComparison.Ordinal) ? ActionNames.Check
            : turn.Next.Action == PossibleActions.AllIn ? ActionNames.AllIn : ActionNames.Call;
        var seat = bench.Database.Server.Get(TablePaths.ActivePlayer(TablePaths.Tables6P, users[turn.User].Uid) + "/seat")?.Text;
        var payload = string.Join('|', turn.User.ToString(CultureInfo.InvariantCulture), turn.Table, action, seat, turn.Reference.ToString(CultureInfo.InvariantCulture));
        var started = Stopwatch.GetTimestamp();
        desktop.Send("SET", "Bench/action", payload);
        desktop.Send("PUBLISH", ActionChannel, payload);
        desktop.Flush();
        desktop.Read();
        desktop.Read();
        var message = (object?[])desktopListening.Read()!;
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        return (string?)message[2] == "1" ? elapsed : null;
    }

    private void Relay()
    {
        try
        {
            while (true)
            {
                var message = (object?[])relayListening.Read()!;
                var parts = ((string)message[2]!).Split('|');
                var (session, uid) = users[int.Parse(parts[0], CultureInfo.InvariantCulture)];
                waitingFor = parts[3];
                answered = false;
                // The turn runs inside the write: the table answers before it returns.
                session.Push(TablePaths.UserActions(TablePaths.Tables6P, parts[1], uid), new UserActionMessage(parts[2], Reference: long.Parse(parts[4], CultureInfo.InvariantCulture)).ToTree());
                waitingFor = null;
                var answer = answered ? "1" : "0";
                relay.Send("SET", "Bench/answer", answer);
                relay.Send("PUBLISH", AnswerChannel, answer);
                relay.Flush();
                relay.Read();
                relay.Read();
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ObjectDisposedException)
        {
            // Disposed: the subscription's socket closed under the read.
        }
    }

    public void Dispose()
    {
        relayListening.Dispose();
        relayThread.Join();
        foreach (var connection in new[] { desktop, desktopListening, relay })
        {
            connection.Dispose();
        }
        subscriptions.ForEach(s => s.Dispose());
        foreach (var (session, _) in users)
        {
            session.Dispose();
        }
        bench.Dispose();
    }
}
