/*
 * Checks that table records survive the trip to a tree and back, and that the trees they write
 * satisfy MessageShapes, the protocol tables of the test library. The two theories send sample
 * game and seat messages through ToTree and FromTree. The facts after them pin details a round
 * trip would not reveal, such as which keys are written, which number kind is used and how
 * fractions are rounded. No server or database is involved.
 */
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Protocol;

namespace Vantelo.GameServer.Tests.Protocol;

public sealed class TableRecordTests
{
    /// <summary>
    /// The samples cover the optional parts as well: a player without a user id or picture, a turn
    /// with no previous action or no next seat, and a game over both with and without shown cards.
    /// A new message type needs a row here to be covered.
    /// </summary>
    public static TheoryData<GameMessage> GameMessages() =>
    [
        new JoiningMessage("s3", new PlayerRecord("Ann", "u1", null, "pics/u1.png", true)),
        new JoiningMessage("s4", new PlayerRecord("Ace Walker", null, PlayerRecord.BotType)),
        new LeavingMessage("Ann", "s3"),
        new SettingOutMessage("s2", new PlayerRecord("Bo", "u2")),
        new StartGameMessage(1000, "s1", "nlh6-1", new BlindPost("s2", 10, 990), new BlindPost("s3", 20, 980)),
        new CurrentNextMessage(null, "s4", 30),
        new CurrentNextMessage(new TurnAction("s4", ActionNames.Fold, 0, 1000, Kicked: true), "s5", 30),
        new CurrentNextMessage(new TurnAction("s5", ActionNames.Call, 20, 980), null, 50),
        new ExtraTimeMessage("s4"),
        NewRoundMessage.OfFlop(new FlopCards("C2", "DK", "HA"), 60),
        NewRoundMessage.OfTurn("S9", 60),
        NewRoundMessage.OfRiver("ST", 60),
        new GameOverMessage([new WinnerRecord("s1", 60, 40, "Everybody else folded", null)], GameOverMessage.PotStealFlag, null, 60, null, null, null),
        new GameOverMessage(
            [new WinnerRecord("s1", 30, 10, "Pair of Aces", ["HA", "SA", "DK", "C9", "C2"]), new WinnerRecord("s2", 30, 10, "Pair of Aces", ["HA", "CA", "DK", "C9", "C2"])],
            GameOverMessage.ShowdownFlag,
            new Dictionary<string, HoleCards> { ["s1"] = new("SA", "D3"), ["s2"] = new("CA", "H4") },
            60,
            new FlopCards("HA", "DK", "C9"),
            "C2",
            "S7"),
    ];

    [Theory]
    [MemberData(nameof(GameMessages))]
    public void Game_messages_read_back_equal_and_fit_the_protocol_tables(GameMessage message)
    {
        var tree = new GameStreamEntry(message, 7, 1_700_000_000_000).ToTree();

        var back = GameStreamEntry.FromTree(tree);

        Assert.NotNull(back);
        Assert.Equal(7, back.Index);
        // The comparison goes through the tree because some messages hold lists and a dictionary,
        // which C# compares by reference and not by content.
        Assert.Equal(tree, back.ToTree());
        Assert.Empty(MessageShapes.CheckGameMessage(tree, 6));
    }

    /// <summary>
    /// The scores 12.5 and -3 are both needed: the first is written as floating point and the
    /// second as an integer, and each must read back as an equal message.
    /// </summary>
    public static TheoryData<SeatMessage> SeatMessages() =>
    [
        new HoleMessage(new HoleCards("SA", "HK")),
        NextMessage.For(PossibleActions.CheckBet, 0, 20, 1000),
        NextMessage.For(PossibleActions.CallRaise, 20, 40, 980),
        NextMessage.For(PossibleActions.CallAllIn, 500, 500, 500),
        NextMessage.For(PossibleActions.AllIn, 300, 300, 300),
        new PreselectMessage(40),
        new RewardMessage("play_hands"),
        new ScoresMessage(12.5),
        new ScoresMessage(-3),
    ];

    [Theory]
    [MemberData(nameof(SeatMessages))]
    public void Seat_messages_read_back_equal_and_fit_the_protocol_tables(SeatMessage message)
    {
        var tree = message.ToTree();

        // Seat messages are compared directly, so they need value equality, which the game message
        // test does not ask of its messages.
        Assert.Equal(message, SeatMessage.FromTree(tree));
        Assert.Empty(MessageShapes.CheckSeatMessage(tree, 6));
    }

    [Fact]
    public void A_turn_carries_exactly_the_limits_of_its_code()
    {
        // All three numbers are passed in each time, but the code decides which are written:
        // CallAllIn keeps only the call, CheckBet the two bet limits, and CheckAllIn none. Keys
        // are sorted before comparing, so their stored order does not matter.
        var data = NextMessage.For(PossibleActions.CallAllIn, 500, 500, 900).DataToTree();

        Assert.Equal(["action", "call"], data.Children.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["action", "maxBet", "minBet"], NextMessage.For(PossibleActions.CheckBet, 0, 20, 900).DataToTree().Children.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["action"], NextMessage.For(PossibleActions.CheckAllIn, 0, 5, 5).DataToTree().Children.Keys);
    }

    [Fact]
    public void A_whole_score_is_written_as_an_integer_and_a_fraction_as_floating_point()
    {
        // Readers of a score must therefore accept both number kinds, since 40 is stored as Long
        // and 40.25 as Double.
        Assert.Equal(TreeKind.Long, new ScoresMessage(40).DataToTree().Child("score")!.Kind);
        Assert.Equal(TreeKind.Double, new ScoresMessage(40.25).DataToTree().Child("score")!.Kind);
    }

    [Fact]
    public void A_winner_amount_in_floating_point_is_rounded_up()
    {
        // The data has only winners and a flag, so this also requires FromData to accept a game
        // over without cards or pot.
        var data = TreeValue.Map(
            ("winners", TreeValue.Map(("s1", TreeValue.Map(("winAmount", TreeValue.Of(1500.5)), ("profit", TreeValue.Of(700.5)), ("handDetail", TreeValue.Of("x")))))),
            ("flag", TreeValue.Of(GameOverMessage.PotStealFlag)))!;

        var over = GameOverMessage.FromData(data);

        // 1500.5 becomes 1501; rounding to even or cutting off the fraction would give 1500.
        Assert.Equal(1501, over!.Winners[0].WinAmount);
    }

    /// <summary>
    /// A fold needs its reference, a bet or raise also needs its own amount, and a kick without a
    /// seat or an action name outside the table is refused.
    /// </summary>
    [Theory]
    [InlineData("fold", null, null, 7L, true)]
    [InlineData("fold", null, null, null, false)]
    [InlineData("extra_time", null, null, 7L, true)]
    [InlineData("bet", 40L, null, 7L, true)]
    [InlineData("bet", 40L, null, null, false)]
    [InlineData("bet", null, null, 7L, false)]
    [InlineData("raise", null, 80L, 7L, true)]
    [InlineData("kick", null, null, null, false)]
    [InlineData("shove", null, null, 7L, false)]
    public void Action_messages_are_checked_against_the_action_table(string action, long? bet, long? raise, long? reference, bool valid)
    {
        var tree = new UserActionMessage(action, bet, raise, Reference: reference).ToTree();

        Assert.Equal(valid, MessageShapes.CheckAction(tree, 6).Count == 0);
        // This does not depend on the row: a kick built by its own factory, with seat and
        // reference filled in, has to pass each time.
        Assert.Empty(MessageShapes.CheckAction(UserActionMessage.Kick("s3", 12).ToTree(), 6));
    }

    [Fact]
    public void A_queue_entry_without_a_picture_writes_no_pic_url()
    {
        var entry = new WaitingQueueEntry(6, "vp1", "Ann", false, "").ToTree();

        Assert.Null(entry.Child(WaitingQueueEntry.PicUrlKey));
        // Reading must also work with the key absent, so the entry is read back from the same tree
        // that lacks it.
        Assert.Equal(6, WaitingQueueEntry.FromTree(entry)!.TableSize);
    }
}
