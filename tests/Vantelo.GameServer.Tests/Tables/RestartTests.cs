/*
 * Checks that a game server started on the database of a stopped one takes over what it finds
 * there: a hand under way, a hand that ended unrecorded, an open turn with its deadline, and a
 * user who left meanwhile. Each test has its own ServerHarness, whose tree database, fake clock
 * and log outlive the server that Restart replaces. The scripted client lives on too, so its
 * collected messages span both servers and can be compared across the restart. Time passes just as
 * far as a test advances the clock.
 */
using Vantelo.Protocol.Players;
using Vantelo.GameServer.Tables;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tests.Tables;

public sealed class RestartTests
{
    /// <summary>
    /// With Acting off the client leaves its turn unanswered, so the turn is still open when the
    /// test stops the server. The 100 ms step means the turn is at most that old on return, which
    /// the deadline test depends on.
    /// </summary>
    private static ScriptedClient AtTurn(ServerHarness harness)
    {
        var client = harness.Join("u1", 6);
        client.Acting = false;
        harness.RunUntil(() => client.PendingTurn is not null, TimeSpan.FromMinutes(5), "the user's turn", TimeSpan.FromMilliseconds(100));
        return client;
    }

    /// <summary>
    /// The client's messages are kept in order, so this stays the hand from before the restart
    /// however many follow.
    /// </summary>
    private static string FirstHandId(ScriptedClient client) =>
        ((StartGameMessage)GameStreamEntry.FromTree(client.GameOfType(GameMessageTypes.StartGame).First())!.Message).HandId;

    [Fact]
    public void A_restart_mid_hand_goes_on_with_the_same_deal_and_records_the_hand_once()
    {
        using var harness = new ServerHarness();
        var client = AtTurn(harness);
        var handId = FirstHandId(client);
        var turn = client.PendingTurn!;

        harness.Restart();
        harness.Advance(TimeSpan.FromMilliseconds(100));
        // The turn reached the client while Acting was off, so it is answered by hand here, using
        // the message the old server sent. From then on the client plays by itself.
        client.Post(ScriptedClient.CheckOrCall(client, turn));
        client.Acting = true;
        harness.RunUntil(() => client.HandsOver >= 3, TimeSpan.FromMinutes(10), "hands after the restart");
        // Leaves time for the third hand to be stored, since the user's hand count must equal
        // HandsOver below.
        harness.Advance(TimeSpan.FromSeconds(1));

        client.AssertConformant();
        Assert.Contains(harness.Log.Lines, l => l.StartsWith(NlhTable.RestoredLog, StringComparison.Ordinal) && l.Contains(handId, StringComparison.Ordinal));
        Assert.Single(client.GameOfType(GameMessageTypes.StartGame), m => ((StartGameMessage)GameStreamEntry.FromTree(m)!.Message).HandId == handId);
        // The deal comes from the new server, the hole cards from the first message the old one
        // sent, so equality shows that the cards survived the restart.
        var deal = harness.Server.Deals.Find(handId)!;
        var hole = (HoleMessage)SeatMessage.FromTree(client.SeatOfType(SeatMessageTypes.Hole).First())!;
        var dealt = deal.HoleOf(SeatId.NumberOf(client.Seat));
        Assert.Equal(new HoleCards(dealt.First.Code, dealt.Second.Code), hole.Cards);
        // Collects the board of the first hand, up to its game-over message: three cards from a
        // flop, one from a turn or river. A hand that ended on the turn gives four, which are
        // compared with the first four of the deal.
        var shownBoard = client.Game.Select(m => GameStreamEntry.FromTree(m)!.Message).TakeWhile(m => m is not GameOverMessage).OfType<NewRoundMessage>()
            .SelectMany(r => r.Flop is { } f ? new[] { f.Flop1, f.Flop2, f.Flop3 } : [r.TurnCard ?? r.RiverCard!]).ToList();
        Assert.Equal(deal.Board.ToArray().Take(shownBoard.Count).Select(c => c.Code), shownBoard);

        var stored = harness.Get(TablePaths.NlhHands)!.Children.Values.Count(r => r.Child("config")!.Child("hand_id")!.Text == handId);
        Assert.Equal(1, stored);
        Assert.Equal((long)client.HandsOver, harness.Get(PlayerPaths.NlhCountOf("u1"))!.Long);
    }

    [Fact]
    public void A_hand_that_ended_just_before_a_restart_is_recorded_by_the_next_start()
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", 6);
        var stopped = false;
        // Stops the server from within the delivery of the game-over message, before the hand is
        // stored. The null check on the stored hands below confirms that timing.
        client.AtGameOver = () =>
        {
            if (!stopped)
            {
                stopped = true;
                harness.Server.Dispose();
            }
        };
        harness.RunUntil(() => stopped, TimeSpan.FromMinutes(5), "the first hand ends");
        var handId = FirstHandId(client);
        Assert.Null(harness.Get(TablePaths.NlhHands));

        client.AtGameOver = null;
        harness.Restart();
        harness.RunUntil(() => client.HandsOver >= 2, TimeSpan.FromMinutes(5), "play goes on");
        harness.Advance(TimeSpan.FromSeconds(1));

        Assert.Single(harness.Get(TablePaths.NlhHands)!.Children.Values, r => r.Child("config")!.Child("hand_id")!.Text == handId);
        Assert.NotNull(harness.Get(PlayerPaths.Hand("u1", handId)));
        // Two hands are over and two hand ids were started, so the hand that ended before the
        // restart was not followed by an extra one.
        Assert.Equal(2, client.GameOfType(GameMessageTypes.StartGame).Select(m => ((StartGameMessage)GameStreamEntry.FromTree(m)!.Message).HandId).Distinct().Count());
        client.AssertConformant();
    }

    [Fact]
    public void After_a_restart_the_open_turn_keeps_its_deadline()
    {
        using var harness = new ServerHarness();
        var client = AtTurn(harness);
        harness.Advance(TimeSpan.FromSeconds(5));

        harness.Restart();
        // The turn is now about 12.5 s old, 5 s of it under the old server. One more second passes
        // the deadline, whereas a deadline counted afresh from the restart would leave the turn
        // only 8.5 s old and still open.
        harness.Advance(TimeSpan.FromSeconds(7.5));
        Assert.DoesNotContain(client.GameOfType(GameMessageTypes.CurrentNext), m => (GameStreamEntry.FromTree(m)!.Message as CurrentNextMessage)?.Current?.Kicked == true);

        harness.Advance(TimeSpan.FromSeconds(1));
        Assert.Contains(client.GameOfType(GameMessageTypes.CurrentNext), m => (GameStreamEntry.FromTree(m)!.Message as CurrentNextMessage)?.Current?.Kicked == true);
        client.AssertConformant();
    }

    [Fact]
    public void A_user_who_left_while_the_server_was_down_is_set_out_at_the_restart()
    {
        using var harness = new ServerHarness();
        var client = AtTurn(harness);
        harness.Server.Dispose();
        // No server is running when he leaves, so the new one can learn of it just from the
        // database.
        client.Leave();

        harness.Restart();
        harness.Advance(TimeSpan.FromSeconds(1));

        Assert.Contains(client.GameOfType(GameMessageTypes.SettingOut), m => ((SettingOutMessage)GameStreamEntry.FromTree(m)!.Message).Seat == client.Seat);
        Assert.Null(harness.Server.Seater.TableOf("u1"));
        client.AssertConformant();
    }
}
