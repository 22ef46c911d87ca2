/*
 * Checks how a table closes an open turn and which messages it refuses: the server's own deadline,
 * kicks written by clients, extra time, and illegal, late or repeated actions. SilentAtTurn brings
 * a client to its turn and leaves it unanswered; the test then posts messages by hand and advances
 * the clock, often by just 10 ms so that the server handles them. Results are read from the
 * client's game stream through LastActionOf and from the server's log. The timings are measured
 * from the opening of the turn, so they are sensitive to how soon SilentAtTurn returns.
 */
using Vantelo.GameServer.Tables;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tests.Tables;

public sealed class TurnTests
{
    /// <summary>
    /// The 100 ms step bounds the age of the turn on return. The tests place a deadline within a
    /// window of 0.6 s, so a coarser step would eat into that margin.
    /// </summary>
    private static ScriptedClient SilentAtTurn(ServerHarness harness, string uid = "u1", int size = 6)
    {
        var client = harness.Join(uid, size);
        client.Acting = false;
        harness.RunUntil(() => client.PendingTurn is not null, TimeSpan.FromMinutes(5), "the user's turn", TimeSpan.FromMilliseconds(100));
        return client;
    }

    /// <summary>
    /// Searches the whole stream and returns null while the seat has not acted. A null therefore
    /// shows an open turn just when it is the seat's first; later turns need another check.
    /// </summary>
    private static TurnAction? LastActionOf(ScriptedClient client, string seat) =>
        client.GameOfType(GameMessageTypes.CurrentNext)
            .Select(m => GameStreamEntry.FromTree(m)!.Message as CurrentNextMessage)
            .LastOrDefault(m => m?.Current?.Seat == seat)?.Current;

    [Fact]
    public void A_turn_nobody_answers_is_ended_by_the_server_a_little_after_the_clients_would_kick()
    {
        using var harness = new ServerHarness();
        var client = SilentAtTurn(harness);
        var seat = client.Seat!;

        // Together with the next step this puts the server's deadline between 12.5 s and about
        // 13.1 s after the turn opened.
        harness.Advance(TimeSpan.FromSeconds(12.5));
        Assert.Null(LastActionOf(client, seat));

        harness.Advance(TimeSpan.FromSeconds(0.6));
        var kicked = LastActionOf(client, seat);
        // Bet and stack are copied from the actual message, so this compares the seat, the fold
        // and the kicked mark.
        Assert.Equal(new TurnAction(seat, ActionNames.Fold, kicked!.Bet, kicked.Stack, Kicked: true), kicked);
        // Being kicked costs the user his place as well as the hand: his active-player entry goes
        // and a bot takes the seat.
        Assert.Null(harness.Get(TablePaths.ActivePlayer(client.Branch, "u1")));
        var settingOut = client.GameOfType(GameMessageTypes.SettingOut).Select(m => (SettingOutMessage)GameStreamEntry.FromTree(m)!.Message).Single();
        Assert.Equal(seat, settingOut.Seat);
        Assert.True(settingOut.Joining!.IsBot);
        Assert.True(harness.Log.Contains(NlhTable.KickedLog));
        client.AssertConformant();
    }

    [Fact]
    public void Kicks_count_only_for_the_open_turn_once_the_clients_timer_has_run_out_and_duplicates_are_harmless()
    {
        using var harness = new ServerHarness();
        var client = SilentAtTurn(harness);
        var seat = client.Seat!;

        // At 5 s the turn is too young to be kicked; by the later kicks, at about 10 s, the
        // clients' timer has run out but the server's own deadline has not.
        harness.Advance(TimeSpan.FromSeconds(5));
        client.KickOpenTurn();
        harness.Advance(TimeSpan.FromMilliseconds(10));
        Assert.Null(LastActionOf(client, seat));
        Assert.True(harness.Log.Contains("has not run out"));

        harness.Advance(TimeSpan.FromSeconds(5));
        // Old enough now, but the reference is one below that of the open turn, so the kick is
        // refused for naming the wrong turn.
        client.Post(UserActionMessage.Kick(seat, client.OpenTurnReference - 1));
        harness.Advance(TimeSpan.FromMilliseconds(10));
        Assert.Null(LastActionOf(client, seat));

        // Read once before the loop, so all four kicks name the same turn. The first closes it and
        // the other three find it no longer open.
        var reference = client.OpenTurnReference;
        for (var i = 0; i < 4; i++)
        {
            client.Post(UserActionMessage.Kick(seat, reference));
        }

        harness.Advance(TimeSpan.FromMilliseconds(10));
        Assert.True(LastActionOf(client, seat)!.Kicked);
        Assert.Single(client.GameOfType(GameMessageTypes.CurrentNext), m => (GameStreamEntry.FromTree(m)!.Message as CurrentNextMessage)?.Current?.Kicked == true);
        Assert.True(harness.Log.Contains("is not the open turn"));
        client.AssertConformant();
    }

    [Fact]
    public void A_kick_from_a_user_who_no_longer_holds_a_seat_at_the_table_is_ignored()
    {
        using var harness = new ServerHarness();
        var leaver = harness.Join("u1", 6);
        var watcher = harness.Join("u3", 6);
        var silent = SilentAtTurn(harness, "u2");
        // The test means something just when all three share a table, as a kick from elsewhere
        // would be refused anyway.
        Assert.Equal(silent.Table, leaver.Table);
        Assert.Equal(silent.Table, watcher.Table);
        var seat = silent.Seat!;
        // The leaver's stream must show the same open turn, since KickOpenTurn takes its target
        // from there.
        Assert.Equal(seat, leaver.OpenTurnSeat);

        // The turn has run out on every client's timer. The kick is written just after its writer gave up his seat,
        // both while the table is busy, so the kick is already on its way when the table lets go of him.
        harness.Advance(TimeSpan.FromSeconds(11));
        harness.Server.Loop.Post(() =>
        {
            leaver.Leave();
            leaver.KickOpenTurn();
        });
        harness.Advance(TimeSpan.FromMilliseconds(10));
        // The turn is about 11 s old, short of the server's own deadline, so a kick seen here
        // could come just from the message.
        Assert.Null(LastActionOf(silent, seat));
        Assert.True(harness.Log.Contains("is not the open turn"));

        // The same kick from a player still seated there is honoured.
        watcher.KickOpenTurn();
        harness.Advance(TimeSpan.FromMilliseconds(10));
        Assert.True(LastActionOf(silent, seat)!.Kicked);
        silent.AssertConformant();
    }

    [Fact]
    public void Extra_time_is_broadcast_once_per_turn_and_moves_the_servers_deadline()
    {
        using var harness = new ServerHarness();
        var client = SilentAtTurn(harness);
        var seat = client.Seat!;

        harness.Advance(TimeSpan.FromSeconds(7));
        client.Post(new UserActionMessage(ActionNames.ExtraTime));
        client.Post(new UserActionMessage(ActionNames.ExtraTime));
        // The turn is now 17.5 s old and still open, and 0.6 s later it is ended. Both bounds lie
        // 5 s beyond those of a turn without extra time, so the second request added nothing.
        harness.Advance(TimeSpan.FromSeconds(10.5));

        Assert.Single(client.GameOfType(GameMessageTypes.ExtraTime));
        Assert.Null(LastActionOf(client, seat));
        harness.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(LastActionOf(client, seat)!.Kicked);
        client.AssertConformant();
    }

    [Fact]
    public void Illegal_stale_and_duplicate_actions_are_ignored_with_a_log_line()
    {
        using var harness = new ServerHarness();
        var client = SilentAtTurn(harness);
        var seat = client.Seat!;
        var turn = client.PendingTurn!;

        client.Post(new UserActionMessage(ActionNames.Raise, Raise: 1));
        // Posts whichever of check and call the turn does not offer: call when the offered action
        // starts with "check", otherwise check.
        client.Post(new UserActionMessage(turn.Action.StartsWith("check", StringComparison.Ordinal) ? ActionNames.Call : ActionNames.Check));
        client.Post(new UserActionMessage("shove"));
        harness.Advance(TimeSpan.FromMilliseconds(10));
        Assert.Null(LastActionOf(client, seat));
        // One log line for each refused message: the raise of 1, the action not on offer and the
        // unknown name.
        Assert.Equal(3, harness.Log.Lines.Count(l => l.StartsWith(NlhTable.IgnoredActionLog, StringComparison.Ordinal)));

        // The refused messages did not use up the turn, so a legal answer is still taken. Its
        // duplicate arrives when the turn has passed on and is logged as out of turn.
        var answer = ScriptedClient.CheckOrCall(client, turn);
        client.Post(answer);
        client.Post(answer);
        harness.Advance(TimeSpan.FromMilliseconds(10));

        Assert.Equal(answer.Action, LastActionOf(client, seat)!.Action);
        Assert.Contains(harness.Log.Lines, l => l.Contains("out of turn", StringComparison.Ordinal));
        // Handled messages are removed from the table's queue whether they were taken or refused,
        // so nothing is left to be read again.
        Assert.Null(harness.Get(TablePaths.UserActionsOf(client.Branch, client.Table!)));
        client.AssertConformant();
    }

    [Theory]
    [InlineData(ActionNames.Fold)]
    [InlineData(ActionNames.AllIn)]
    [InlineData(ActionNames.ExtraTime)]
    public void An_action_written_for_an_earlier_turn_of_the_seat_is_never_taken_for_a_later_one(string late)
    {
        using var harness = new ServerHarness();
        var client = SilentAtTurn(harness);
        var seat = client.Seat!;
        var first = client.OpenTurnReference;
        // The seat's own "next" names the turn it opens, whichever stream is delivered first.
        Assert.Equal(first, client.PendingTurn!.Reference);
        var answer = ScriptedClient.CheckOrCall(client, client.PendingTurn!);
        client.Post(answer);
        harness.Advance(TimeSpan.FromMilliseconds(10));
        Assert.Equal(answer.Action, LastActionOf(client, seat)!.Action);
        // The client is still not acting, so its second turn stays open as well. The check that
        // the reference changed makes sure this is a new turn and not the one just answered.
        harness.RunUntil(() => client.PendingTurn is not null, TimeSpan.FromMinutes(5), "the seat's next turn", TimeSpan.FromMilliseconds(100));
        Assert.NotEqual(first, client.OpenTurnReference);
        // The seat has already acted once, so LastActionOf would not return null here; an
        // unchanged count shows instead that the late message closed no turn.
        var actionsBefore = client.GameOfType(GameMessageTypes.CurrentNext).Count();

        // Written for the first turn, it lands now: late, or written again.
        client.Post(new UserActionMessage(late, Reference: first));
        harness.Advance(TimeSpan.FromMilliseconds(10));

        Assert.Equal(actionsBefore, client.GameOfType(GameMessageTypes.CurrentNext).Count());
        Assert.Empty(client.GameOfType(GameMessageTypes.ExtraTime));
        Assert.NotNull(client.PendingTurn);
        Assert.Contains(harness.Log.Lines, l => l.Contains(NlhTable.NotTheOpenTurnLog, StringComparison.Ordinal));

        // The same action naming the turn now open is taken.
        client.Post(new UserActionMessage(late));
        harness.Advance(TimeSpan.FromMilliseconds(10));
        // Extra time keeps the turn open and is broadcast as a message of its own, so it does not
        // show up as the seat's last action the way a fold or an all-in does.
        if (late == ActionNames.ExtraTime)
        {
            Assert.Single(client.GameOfType(GameMessageTypes.ExtraTime));
        }
        else
        {
            Assert.Equal(late, LastActionOf(client, seat)!.Action);
        }
        client.AssertConformant();
    }
}
