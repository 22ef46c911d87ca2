/*
 * Tests the protocol checkers themselves by feeding them one correct hand and many slightly
 * damaged ones. GoodHand builds the message list, a test may swap or remove one entry, and Run
 * numbers the messages, converts them to tree form and passes them to a TableStreamChecker. The
 * correct hand must give no violations, and each damaged one at least one. Seat messages are
 * checked separately through MessageShapes, with payloads written as JSON.
 */
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Protocol;

namespace Vantelo.GameServer.Tests.Protocol;

/// <summary>The checker later tests rely on must itself catch departures, not just pass good streams.</summary>
public sealed class ConformanceCheckerTests
{
    private static readonly PlayerRecord Ann = new("Ann", "u1");
    private static readonly PlayerRecord Bot = new("Bot", null, PlayerRecord.BotType);

    /// <summary>A heads-up hand: s1 deals and posts the small blind, s2 the big blind; s1 calls, s2 checks, then s2 bets and s1 folds.</summary>
    private static List<GameMessage> GoodHand() =>
    [
        new JoiningMessage("s1", Ann),
        new JoiningMessage("s2", Bot),
        new StartGameMessage(1000, "s1", "nlh2-1", new BlindPost("s1", 10, 990), new BlindPost("s2", 20, 980)),
        new CurrentNextMessage(null, "s1", 30),
        new CurrentNextMessage(new TurnAction("s1", ActionNames.Call, 20, 980), "s2", 40),
        new CurrentNextMessage(new TurnAction("s2", ActionNames.Check, 20, 980), null, 40),
        NewRoundMessage.OfFlop(new FlopCards("C2", "D7", "HJ"), 40),
        new CurrentNextMessage(null, "s2", 40),
        new CurrentNextMessage(new TurnAction("s2", ActionNames.Bet, 40, 940), "s1", 80),
        new CurrentNextMessage(new TurnAction("s1", ActionNames.Fold, 0, 980), null, 80),
        new GameOverMessage([new WinnerRecord("s2", 80, 20, "Everybody else folded", null)], GameOverMessage.PotStealFlag, null, 80, null, null, null),
    ];

    private static TableStreamChecker Run(IEnumerable<GameMessage> messages)
    {
        var checker = new TableStreamChecker(2);
        var index = 0;
        foreach (var message in messages)
        {
            // Indexes are given out here, after any edit to the list, so a removed message leaves
            // no gap in the numbering. The checker has to notice it from the course of the hand.
            // Converting to tree form also means it reads field names and values, not typed
            // records.
            checker.Add(new GameStreamEntry(message, index++, 1000).ToTree());
        }

        return checker;
    }

    [Fact]
    public void A_well_formed_hand_passes()
    {
        var checker = Run(GoodHand());

        Assert.Empty(checker.Violations);
        // An empty violation list would also come from a checker that ignored its input, so the
        // completed hand is counted as well.
        Assert.Equal(1, checker.HandsCompleted);
    }

    /// <summary>
    /// Each row holds a reason, a zero-based position in GoodHand and the replacement, with null
    /// meaning removal. Adding a message to GoodHand shifts these positions. For the bets, s1 has
    /// posted 10 and keeps 990, so calling to 20 must leave 980 and lift the pot from 30 to 40. For
    /// the result, s2 put in 20 + 40 = 60 and takes 80, a profit of 20.
    /// </summary>
    public static TheoryData<string, int, GameMessage?> Departures() => new()
    {
        { "first turn of a round reports an action", 3, new CurrentNextMessage(new TurnAction("s1", ActionNames.Call, 20, 980), "s1", 30) },
        { "the wrong seat acts", 4, new CurrentNextMessage(new TurnAction("s2", ActionNames.Call, 20, 980), "s1", 40) },
        { "stack does not follow from the bet", 4, new CurrentNextMessage(new TurnAction("s1", ActionNames.Call, 20, 990), "s2", 40) },
        { "pot is wrong", 4, new CurrentNextMessage(new TurnAction("s1", ActionNames.Call, 20, 980), "s2", 55) },
        { "check while facing a bet", 4, new CurrentNextMessage(new TurnAction("s1", ActionNames.Check, 10, 990), "s2", 30) },
        { "flop dealt during an open turn", 5, NewRoundMessage.OfFlop(new FlopCards("C2", "D7", "HJ"), 40) },
        { "turn before the flop", 6, NewRoundMessage.OfTurn("C3", 40) },
        { "a card dealt twice", 6, NewRoundMessage.OfFlop(new FlopCards("C2", "C2", "HJ"), 40) },
        { "winner takes more than the pot", 10, new GameOverMessage([new WinnerRecord("s2", 90, 30, "x", null)], GameOverMessage.PotStealFlag, null, null, null, null, null) },
        { "profit does not match", 10, new GameOverMessage([new WinnerRecord("s2", 80, 80, "x", null)], GameOverMessage.PotStealFlag, null, null, null, null, null) },
        { "showdown winner without cards", 10, new GameOverMessage([new WinnerRecord("s2", 80, 20, "x", null)], GameOverMessage.ShowdownFlag, null, null, null, null, null) },
        { "a message is dropped", 4, null },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Departures_from_the_protocol_are_reported(string because, int at, GameMessage? replacement)
    {
        // GoodHand returns a new list on every call, so changing it here cannot affect another
        // case.
        var hand = GoodHand();
        if (replacement is null)
        {
            hand.RemoveAt(at);
        }
        else
        {
            hand[at] = replacement;
        }

        // The exact number is left open, since one wrong message can upset the checks on those
        // after it. The reason text identifies the failing row.
        Assert.True(Run(hand).Violations.Count > 0, because);
    }

    [Fact]
    public void A_descending_index_and_a_missing_pot_are_reported()
    {
        var checker = new TableStreamChecker(2);
        checker.Add(new GameStreamEntry(new JoiningMessage("s1", Ann), 5, 1).ToTree());
        checker.Add(new GameStreamEntry(new JoiningMessage("s2", Bot), 4, 1).ToTree());
        // This entry is built by hand so that the pot can be left out altogether. Its index of 9
        // is higher than both earlier ones, so it does not add an ordering fault of its own.
        var noPot = TreeValue.Map(("type", TreeValue.Of("current_next")), ("data", TreeValue.Map(("next", TreeValue.Of("s1")))), ("index", TreeValue.Of(9L)), ("timestamp", TreeValue.Of(1L)));
        checker.Add(noPot);

        Assert.Contains(checker.Violations, v => v.Contains("does not ascend", StringComparison.Ordinal));
        Assert.Contains(checker.Violations, v => v.Contains("\"pot\" is missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("next", """{"action":"check_bet","minBet":20}""")]
    [InlineData("next", """{"action":"call_raise","call":20,"minRaise":40,"maxRaise":980,"minBet":1}""")]
    [InlineData("next", """{"action":"fold_now"}""")]
    [InlineData("reward", """{"name":"free_chips"}""")]
    [InlineData("hole", """{"cards":{"c1":"SA","c2":"sk"}}""")]
    public void Seat_messages_off_their_table_are_reported(string type, string json)
    {
        // Deserializing to object leaves each value as a JsonElement, so Plain has to unwrap them
        // before the tree value is built. For example, minBet arrives as an element and leaves as
        // the long 20.
        var data = TreeValue.From(System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, object>>(json)!.ToDictionary(e => e.Key, e => Plain(e.Value)));
        var message = TreeValue.Map(("type", TreeValue.Of(type)), ("data", data));

        Assert.NotEmpty(MessageShapes.CheckSeatMessage(message, 6));
    }

    /// <summary>
    /// Nested objects are unwrapped recursively, as the cards in the hole row need. Numbers are
    /// read as 64-bit integers, so the JSON in the rows must use whole numbers. Kinds without an
    /// arm of their own, such as true or an array, end up as their text.
    /// </summary>
    private static object Plain(object value) => value switch
    {
        System.Text.Json.JsonElement { ValueKind: System.Text.Json.JsonValueKind.Number } n => n.GetInt64(),
        System.Text.Json.JsonElement { ValueKind: System.Text.Json.JsonValueKind.String } s => s.GetString()!,
        System.Text.Json.JsonElement { ValueKind: System.Text.Json.JsonValueKind.Object } o =>
            o.EnumerateObject().ToDictionary(p => p.Name, p => Plain(p.Value)),
        _ => value.ToString()!,
    };
}
