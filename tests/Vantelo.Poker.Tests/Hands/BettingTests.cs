/*
 * Checks the betting rules of HoldemHand: blinds, turn order, legal amounts, all-ins and refusals.
 * Tests build a hand with blinds of 50 and 100, play a few actions, then compare GetLegalActions,
 * Validate and the seat amounts with figures worked out by hand. Action amounts are the chips
 * added by that action, not the total the seat has bet, so a seat that has posted 50 and raises by
 * 150 stands at 200.
 */
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Tests.Hands;

public class BettingTests
{
    private static HoldemHand Start(int tableSize, int button, long stack, params int[] seats) =>
        new(HandSetup.Uniform(tableSize, button, 50, 100, stack, seats), RiggedDeck.Deal(""));

    /// <summary>
    /// Positions go to the next occupied seat and wrap round the table: with seats 2, 4, 7, 9 and
    /// button 4, the blinds are 7 and 9 and seat 2 acts first. With two players the button itself
    /// posts the small blind and opens.
    /// </summary>
    [Theory]
    [InlineData(2, 1, new[] { 1, 2 }, 1, 2, 1)]
    [InlineData(2, 2, new[] { 1, 2 }, 2, 1, 2)]
    [InlineData(6, 1, new[] { 1, 2, 3, 4, 5, 6 }, 2, 3, 4)]
    [InlineData(6, 5, new[] { 1, 2, 3, 4, 5, 6 }, 6, 1, 2)]
    [InlineData(9, 4, new[] { 2, 4, 7, 9 }, 7, 9, 2)]
    [InlineData(3, 3, new[] { 1, 2, 3 }, 1, 2, 3)]
    public void BlindsAndFirstTurnFollowTheButton(int tableSize, int button, int[] seats, int small, int big, int first)
    {
        var hand = Start(tableSize, button, 1000, seats);

        Assert.Equal(small, hand.SmallBlindSeat);
        Assert.Equal(big, hand.BigBlindSeat);
        Assert.Equal(first, hand.Actor);
        Assert.Equal(50, hand.BetOf(small));
        Assert.Equal(100, hand.BetOf(big));
        Assert.Equal(150, hand.Pot);
    }

    [Fact]
    public void HeadsUpButtonActsFirstPreflopAndLastAfter()
    {
        var hand = Start(2, 1, 1000, 1, 2);

        // The fields are seat, code, call, minimum, maximum, stack and AllInIsCall. The minimum of
        // 150 is 50 to call plus a raise of 100.
        Assert.Equal(new LegalActions(1, "call_raise", 50, 150, 950, 950, false), hand.GetLegalActions());
        hand.Act(1, PlayerAction.Call);
        Assert.Equal(new LegalActions(2, "check_raise", 0, 100, 900, 900, false), hand.GetLegalActions());
        // Seat 1's call did not end the round, because the big blind still had its option; this
        // check does.
        hand.Act(2, PlayerAction.Check);

        Assert.Equal(HandPhase.Flop, hand.Phase);
        Assert.Equal(2, hand.Actor);
        Assert.Equal(new LegalActions(2, "check_bet", 0, 100, 900, 900, false), hand.GetLegalActions());
        hand.Act(2, PlayerAction.Check);
        Assert.Equal(1, hand.Actor);
    }

    [Fact]
    public void ShortAllInDoesNotReopenTheBetting()
    {
        var hand = new HoldemHand(
            new HandSetup(3, 1, 50, 100, [new(1, 1000), new(2, 1000), new(3, 250)]),
            RiggedDeck.Deal(""));

        hand.Act(1, PlayerAction.Raise(200));
        hand.Act(2, PlayerAction.Call);
        // A full raise would take 100 + 100 = 200 chips, more than the 150 left, so the minimum
        // falls to the whole stack.
        Assert.Equal(new LegalActions(3, "call_allin", 100, 150, 150, 150, false), hand.GetLegalActions());
        hand.Act(3, PlayerAction.AllIn);

        // 250 is 50 more than 200: short of a full raise of 100, so seats 1 and 2 may only call or fold.
        var turn = hand.GetLegalActions();
        Assert.Equal(new LegalActions(1, "call_allin", 50, 50, 50, 800, true), turn);
        Assert.Equal(ActionError.RaiseNotAllowed, hand.Validate(1, PlayerAction.Raise(250)));
        // Since seat 1 may not raise, going all-in puts in just the 50 needed to call and leaves
        // 750 of its chips behind.
        hand.Act(1, PlayerAction.AllIn);
        Assert.Equal(250, hand.BetOf(1));
        Assert.Equal(750, hand.StackOf(1));

        Assert.Equal("call_allin", hand.GetLegalActions().Code);
        Assert.True(hand.GetLegalActions().AllInIsCall);
        hand.Act(2, PlayerAction.Call);
        Assert.Equal(HandPhase.Flop, hand.Phase);
    }

    /// <summary>
    /// Seat 3's raise to 340 is a full 120 over the bet of 220, so seat 1 may raise again although
    /// it had already called. Its minimum is 120 to call plus 120 more.
    /// </summary>
    [Fact]
    public void ShortAllInsAddingUpToAFullRaiseReopenTheBetting()
    {
        var hand = new HoldemHand(
            new HandSetup(4, 1, 50, 100, [new(1, 1000), new(2, 150), new(3, 1000), new(4, 220)]),
            RiggedDeck.Deal(""));

        hand.Act(4, PlayerAction.AllIn);  // 220: a full raise of 120 over the big blind
        hand.Act(1, PlayerAction.Call);
        hand.Act(2, PlayerAction.AllIn);  // 150 only: a call for less
        hand.Act(3, PlayerAction.Raise(240)); // to 340: a full raise of 120

        var turn = hand.GetLegalActions();
        Assert.Equal(1, turn.Seat);
        Assert.Equal("call_raise", turn.Code);
        Assert.Equal(120, turn.Call);
        Assert.Equal(240, turn.MinAmount);
    }

    /// <summary>
    /// Seat 1 has posted 50 and faces a bet of 200, so it needs 150 to call and 250 for a full
    /// raise. Starting with 1000 it has 950 left and can do both; with 230 it has 180, enough to
    /// call but not to raise in full; with 100 or 60 it cannot cover the call.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, "call_raise")]
    [InlineData(230, 0, "call_allin")]
    [InlineData(100, 0, "allin")]
    [InlineData(60, 0, "allin")]
    public void CodeFollowsTheStackOfTheSeatFacingTheBigBlind(long stack, int unused, string code)
    {
        _ = unused;
        var hand = new HoldemHand(
            new HandSetup(3, 3, 50, 100, [new(1, stack), new(2, 1000), new(3, 1000)]),
            RiggedDeck.Deal(""));

        // Button 3: small blind 1, big blind 2, seat 3 acts first and raises.
        hand.Act(3, PlayerAction.Raise(200));
        var turn = hand.GetLegalActions();
        Assert.Equal(1, turn.Seat);
        Assert.Equal(code, turn.Code);
    }

    [Fact]
    public void BigBlindWithFewChipsGetsCheckAllIn()
    {
        var hand = new HoldemHand(
            new HandSetup(3, 1, 50, 100, [new(1, 1000), new(2, 1000), new(3, 180)]),
            RiggedDeck.Deal(""));

        hand.Act(1, PlayerAction.Call);
        hand.Act(2, PlayerAction.Call);
        // After the blind 80 chips remain, less than a full raise of 100, so 80 is both minimum
        // and maximum. That is why a raise of 50 is too small and 80 is accepted.
        Assert.Equal(new LegalActions(3, "check_allin", 0, 80, 80, 80, false), hand.GetLegalActions());
        Assert.Equal(ActionError.AmountTooSmall, hand.Validate(3, PlayerAction.Raise(50)));
        Assert.Equal(ActionError.None, hand.Validate(3, PlayerAction.Raise(80)));
    }

    /// <summary>
    /// Seat 1 needs 50 to call, so it cannot check, and the blinds count as a bet already made, so
    /// it must raise rather than bet. The pairs 149 and 150, 950 and 951 test both sides of each
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(ActionKind.Check, 0, ActionError.CannotCheck)]
    [InlineData(ActionKind.Bet, 200, ActionError.BetNotAllowed)]
    [InlineData(ActionKind.Raise, 149, ActionError.AmountTooSmall)]
    [InlineData(ActionKind.Raise, 951, ActionError.AmountTooLarge)]
    [InlineData(ActionKind.Raise, 150, ActionError.None)]
    [InlineData(ActionKind.Raise, 950, ActionError.None)]
    [InlineData(ActionKind.Call, 0, ActionError.None)]
    [InlineData(ActionKind.Fold, 0, ActionError.None)]
    public void ValidateExplainsEveryRefusal(ActionKind kind, long amount, ActionError expected)
    {
        var hand = Start(2, 1, 1000, 1, 2);

        Assert.Equal(expected, hand.Validate(1, new PlayerAction(kind, amount)));
        Assert.Equal(ActionError.NotSeatsTurn, hand.Validate(2, PlayerAction.Fold));
    }

    [Fact]
    public void RefusedActionChangesNothing()
    {
        var hand = Start(2, 1, 1000, 1, 2);
        var logLength = hand.Log.Count;

        // TryAct reports a refusal as a value, while Act throws; both must leave the log, turn and
        // stacks as they were.
        Assert.Equal(ActionError.AmountTooSmall, hand.TryAct(1, PlayerAction.Raise(10)));
        Assert.Throws<InvalidOperationException>(() => hand.Act(2, PlayerAction.Call));
        Assert.Equal(logLength, hand.Log.Count);
        Assert.Equal(1, hand.Actor);
        Assert.Equal(950, hand.StackOf(1));
    }

    [Fact]
    public void MinimumRaiseGrowsWithTheLastFullRaise()
    {
        var hand = Start(3, 1, 10_000, 1, 2, 3);

        hand.Act(1, PlayerAction.Raise(300));      // to 300: raise of 200
        var turn = hand.GetLegalActions();
        Assert.Equal(250, turn.Call);
        Assert.Equal(450, turn.MinAmount);         // to 500
        hand.Act(2, PlayerAction.Raise(650));      // to 700: raise of 400
        turn = hand.GetLegalActions();
        Assert.Equal(600, turn.Call);
        Assert.Equal(1000, turn.MinAmount);        // to 1100
    }
}
