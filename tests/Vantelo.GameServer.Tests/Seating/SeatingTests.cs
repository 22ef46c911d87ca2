/*
 * Runs a whole game server in a ServerHarness and checks who gets a seat, who is turned away, who
 * replaces whom, and that nobody is dealt the same deal twice. Scripted clients ask for a seat
 * through the waiting queue, keep what both of their streams deliver and answer their turns. The
 * tests advance time or run until a condition holds, then read the tree, the log and the seater. A
 * client's Table and Seat stay null until its seat record arrives, so time has to pass before a
 * test uses them.
 */
using Vantelo.Protocol.Players;
using Vantelo.GameServer.Seating;
using Vantelo.GameServer.Storage;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tests.Seating;

public sealed class SeatingTests
{
    /// <summary>
    /// Keeps the order in which the client received the messages. An entry that does not parse
    /// throws here instead of silently dropping out of the result.
    /// </summary>
    private static SettingOutMessage[] SettingOuts(ScriptedClient client) =>
        [.. client.GameOfType(GameMessageTypes.SettingOut).Select(m => (SettingOutMessage)GameStreamEntry.FromTree(m)!.Message)];

    /// <summary>
    /// In "size as text" the number itself is a playable 6, so only its type can be the reason for
    /// the refusal.
    /// </summary>
    public static TheoryData<string, string> InvalidEntries() => new()
    {
        { "unknown size", """{"t_size":4,"nick":"n","display":"Ann","pro":false}""" },
        { "size as text", """{"t_size":"6","nick":"n","display":"Ann","pro":false}""" },
        { "no display", """{"t_size":6,"nick":"n","pro":false}""" },
        { "no size", """{"nick":"n","display":"Ann"}""" },
    };

    [Theory]
    [MemberData(nameof(InvalidEntries))]
    public void An_invalid_queue_entry_is_removed_with_a_log_line_and_answered_with_nothing(string because, string json)
    {
        using var harness = new ServerHarness();
        var user = harness.Db.User("u1");
        // Deserializing to object leaves each value as a JsonElement, so each is unwrapped to a
        // plain long, string or bool first. The quoted "6" stays a string while 4 becomes a long,
        // which keeps the two size cases apart.
        var entry = TreeValue.From(System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, object>>(json)!
            .ToDictionary(e => e.Key, e => (object)(e.Value is System.Text.Json.JsonElement j ? j.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Number => j.GetInt64(),
                System.Text.Json.JsonValueKind.String => j.GetString()!,
                System.Text.Json.JsonValueKind.True => true,
                _ => false,
            } : e.Value)));

        user.Set(TablePaths.Queue("u1"), entry);
        harness.Advance(TimeSpan.FromSeconds(5));

        Assert.Null(harness.Get(TablePaths.Queue("u1")));
        // The whole node has to be absent, so this also rules out a record written for anybody
        // else.
        Assert.Null(harness.Get(TablePaths.ActivePlayers));
        Assert.True(harness.Log.Contains(Seater.InvalidEntryLog + "u1"), because);
    }

    [Fact]
    public void A_user_without_a_public_profile_is_not_seated_whatever_his_queue_entry_says()
    {
        using var harness = new ServerHarness();
        // The entry is well formed and written directly, because RequestSeat would store a profile
        // first and the missing profile is the point here.
        harness.Db.User("u1").Set(TablePaths.Queue("u1"), new WaitingQueueEntry(6, "n", "Ann", true, "pics/a.png").ToTree());
        harness.Advance(TimeSpan.FromSeconds(5));

        Assert.Null(harness.Get(TablePaths.Queue("u1")));
        Assert.Null(harness.Get(TablePaths.ActivePlayers));
        Assert.True(harness.Log.Contains(Seater.NoProfileLog + "u1"));
    }

    [Fact]
    public void A_user_sits_at_one_table_at_a_time()
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", 6);
        harness.Advance(TimeSpan.FromSeconds(3));

        // Queues again while still seated. The second listener this adds on the seat record
        // changes nothing, since OnSeatRecord returns once Seat is set.
        client.RequestSeat();
        harness.Advance(TimeSpan.FromSeconds(1));

        Assert.True(harness.Log.Contains(Seater.AlreadySeatedLog + "u1"));
        Assert.Null(harness.Get(TablePaths.Queue("u1")));
        Assert.Single(harness.Server.Seater.TablesOf(TablePaths.Tables6P));
    }

    [Fact]
    public void A_second_user_takes_over_a_bots_seat_sees_only_the_hand_under_way_and_plays_from_the_next_hand()
    {
        using var harness = new ServerHarness();
        var first = harness.Join("u1", 6);
        // InHand is needed besides the count: just after the third "gameover" no hand is running,
        // and u2 would have none to walk into.
        harness.RunUntil(() => first.HandsOver >= 3 && first.Checker.InHand, TimeSpan.FromMinutes(10), "the fourth hand is under way");

        var second = harness.Join("u2", 6);
        harness.Advance(TimeSpan.FromMilliseconds(100));
        // Three hands ended before u2 came, yet he gets one start message and no ending: the
        // stream he sees begins with the current hand.
        Assert.Single(second.GameOfType(GameMessageTypes.StartGame));
        Assert.Empty(second.GameOfType(GameMessageTypes.GameOver));
        harness.RunUntil(() => second.HandsOver >= 3, TimeSpan.FromMinutes(10), "the second user plays hands");

        Assert.Equal(first.Table, second.Table);
        var takeOver = SettingOuts(first).Single();
        Assert.Equal(second.Seat, takeOver.Seat);
        Assert.Equal("u2", takeOver.Joining!.Fuid);
        // The first of the three endings u2 saw belongs to the hand he walked into without cards,
        // so three endings promise only two "hole" messages.
        Assert.True(second.SeatOfType(SeatMessageTypes.Hole).Count() >= 2);
        first.AssertConformant();
        second.AssertConformant();
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(2, false)]
    public void A_user_who_leaves_is_set_out_and_a_bot_takes_the_seat_only_at_tables_of_more_than_two(int size, bool replaced)
    {
        using var harness = new ServerHarness();
        var leaving = harness.Join("u1", size);
        var staying = harness.Join("u2", size);
        harness.RunUntil(() => staying.HandsOver >= 2, TimeSpan.FromMinutes(10), "both play");
        // A precondition: if the two sat at different tables, the stream of u2 would say nothing
        // about u1 leaving.
        Assert.Equal(leaving.Table, staying.Table);

        leaving.Leave();
        harness.RunUntil(() => staying.HandsOver >= 4, TimeSpan.FromMinutes(10), "play goes on");

        var settingOut = SettingOuts(staying).Last(s => s.Seat == leaving.Seat);
        // The pattern is false both when nobody joins and when the joining player is no bot, so
        // one comparison serves both table sizes.
        Assert.Equal(replaced, settingOut.Joining is { IsBot: true });
        Assert.Null(harness.Server.Seater.TableOf("u1"));
        // Heads-up the set-out message names no bot, so the bot is looked for in a separate
        // joining message.
        if (!replaced)
        {
            Assert.Contains(staying.GameOfType(GameMessageTypes.Joining), m => ((JoiningMessage)GameStreamEntry.FromTree(m)!.Message).Player.IsBot);
        }

        staying.AssertConformant();
    }

    [Fact]
    public void A_user_who_comes_back_at_a_new_table_never_meets_a_deal_twice()
    {
        using var harness = new ServerHarness();
        var first = harness.Join("u1", 6);
        harness.RunUntil(() => first.HandsOver >= 3, TimeSpan.FromMinutes(10), "three hands");
        first.Leave();
        // Leaves the table without users for two minutes before u2 queues; such a table closes
        // after its hand.
        harness.Advance(TimeSpan.FromMinutes(2));
        var other = harness.Join("u2", 6);
        harness.RunUntil(() => other.HandsOver >= 1, TimeSpan.FromMinutes(5), "somebody else plays the first deals");

        var again = harness.Join("u1", 6);
        harness.RunUntil(() => again.HandsOver >= 3, TimeSpan.FromMinutes(10), "three more hands");

        // Gives the storing of the last hand time to finish before the index and the count are
        // read.
        harness.Advance(TimeSpan.FromSeconds(1));

        // The index is keyed by hand id: a deal met twice would leave fewer entries than hands played.
        var played = first.SeatOfType(SeatMessageTypes.Scores).Count() + again.SeatOfType(SeatMessageTypes.Scores).Count();
        Assert.Equal(played, harness.Get(PlayerPaths.PlayersData + "/u1/" + TablePaths.NlhHands)!.ChildCount);
        // The count is a value of its own beside the index, so it could be wrong even where the
        // index is right.
        Assert.Equal((long)played, harness.Get(PlayerPaths.NlhCountOf("u1"))!.Long);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void A_user_who_comes_back_while_the_hand_he_was_dealt_into_goes_on_never_meets_that_deal_again(int size, bool elsewhere)
    {
        using var harness = new ServerHarness();
        var first = harness.Join("u1", size);
        var staying = harness.Join("u2", size);

        // From the second hand u2 holds the hand up at his turn while u1 goes and comes back; heads-up it would otherwise end at u1's folded turn.
        // Then u2 leaves too, so nobody who remembers the deal sits at u1's next hands.
        staying.AtGameOver = () => staying.Acting = false;
        // Two "hole" messages while a hand is running show that u1 holds cards in the second one,
        // and the pending turn shows that the hand now waits for u2.
        harness.RunUntil(
            () => first.HandsOver >= 1 && first.Checker.InHand && first.SeatOfType(SeatMessageTypes.Hole).Count() >= 2 && staying.PendingTurn is not null,
            TimeSpan.FromMinutes(10),
            "u1 is dealt into the second hand and u2 is to act");
        // Clearing the hook does not set Acting back to true, so u2 leaves his open turn
        // unanswered and the hand stays where it is.
        staying.AtGameOver = null;
        // Fetched before u1 leaves, because TableOf gives null for a user without a seat; the
        // object is needed later to see which hand is running.
        var table = harness.Server.Seater.TableOf("u1")!;
        var handId = table.Hand!.HandId;

        first.Leave();
        harness.Advance(TimeSpan.FromMilliseconds(300));
        if (elsewhere)
        {
            // Somebody else takes the seat, so u1 comes back at a new table.
            harness.Join("u3", size);
            harness.Advance(TimeSpan.FromMilliseconds(300));
        }

        var again = harness.Join("u1", size);
        harness.RunUntil(() => again.Seat is not null, TimeSpan.FromSeconds(5), "u1 is seated again");
        // Checks the setup: the hand u1 left must still be running when he sits down again, or the
        // case under test never arose.
        Assert.Equal(handId, table.Hand?.HandId);
        Assert.Equal(elsewhere, again.Table != first.Table);
        staying.Leave();
        // Reads the store anew on each call and lists the hand id of each record that has u1 among
        // its players. Ids are not merged, so a deal stored twice for him appears twice and fails
        // the distinct check below.
        List<string> DealtTo() => [.. (harness.Get(TablePaths.NlhHands)?.Children.Values ?? [])
            .Select(r => r.Child(StoredHand.ConfigKey)!)
            .Where(c => c.Child(StoredHand.PlayersKey)!.Child("u1") is not null)
            .Select(c => c.Child(StoredHand.HandIdKey)!.Text)];
        harness.RunUntil(() => DealtTo().Count >= 4, TimeSpan.FromMinutes(10), "u1 plays two more hands");
        harness.Advance(TimeSpan.FromSeconds(1));

        // Every hand dealt to u1 is stored with him once, under a deal he met once, and counted once.
        var dealtTo = DealtTo();
        // When u1 returns to the same table both names are equal, and without Distinct his scores
        // in that one stream would be counted twice.
        var scored = new[] { first.Table!, again.Table! }.Distinct(StringComparer.Ordinal)
            .SelectMany(t => harness.Get(TablePaths.SeatStream(again.Branch, t, "u1"))!.Children.Values)
            .Count(m => m.Child(MessageKeys.Type)?.Text == SeatMessageTypes.Scores);
        Assert.Equal(scored, dealtTo.Count);
        Assert.Equal(dealtTo.Count, dealtTo.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(dealtTo.Order(StringComparer.Ordinal), harness.Get(PlayerPaths.PlayersData + "/u1/" + TablePaths.NlhHands)!.Children.Keys);
        Assert.Equal((long)dealtTo.Count, harness.Get(PlayerPaths.NlhCountOf("u1"))!.Long);
        staying.AssertConformant();
        again.AssertConformant();
    }

    [Fact]
    public void A_table_whose_last_user_left_closes_after_its_hand()
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", 9);
        harness.RunUntil(() => client.HandsOver >= 1, TimeSpan.FromMinutes(5), "a hand is played");

        client.Leave();
        harness.Advance(TimeSpan.FromMinutes(3));
        // The message count after three minutes is the baseline; if it is unchanged three minutes
        // later, the table has stopped dealing.
        var messages = harness.Get(TablePaths.GamePlayOf(client.Branch, client.Table!))!.ChildCount;
        harness.Advance(TimeSpan.FromMinutes(3));

        Assert.Empty(harness.Server.Seater.TablesOf(TablePaths.Tables9P));
        Assert.Equal(messages, harness.Get(TablePaths.GamePlayOf(client.Branch, client.Table!))!.ChildCount);
    }
}
