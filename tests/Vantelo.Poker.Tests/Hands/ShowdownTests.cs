/*
 * Plays scripted hold'em hands through HoldemHand and checks how pots, refunds, winners and stacks
 * come out. Each test fixes the cards with a RiggedDeck deal or a seeded shuffle and gives
 * HandSetup the seat count, button, blinds and stacks; all but the last then drive the hand with
 * Act, TimeOut or Leave. Act calls follow the turn order that the button and blinds give, so
 * changing a setup can invalidate the script below it. GetResult is read once the last action has
 * ended the hand. The tests share no state.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Tests.Hands;

public class ShowdownTests
{
    [Fact]
    public void FourWayAllInMakesThreeSidePotsEachWonByItsBestEligibleHand()
    {
        // Seat 1 (100 chips) has the nuts, seat 2 (300) second best, seat 3 (600) third, seat 4 (1000) worst.
        var deal = RiggedDeck.Deal("S2 S7 S9 HJ CK", "SA SK", "HK DK", "H9 C9", "C3 D4");
        var hand = new HoldemHand(
            new HandSetup(4, 4, 50, 100, [new(1, 100), new(2, 300), new(3, 600), new(4, 1000)]),
            deal);

        // Button 4: blinds from seats 1 and 2, seat 3 first.
        hand.Act(3, PlayerAction.AllIn);
        hand.Act(4, PlayerAction.AllIn);
        hand.Act(1, PlayerAction.AllIn);
        hand.Act(2, PlayerAction.AllIn);

        Assert.True(hand.IsComplete);
        Assert.True(hand.WentToShowdown);
        Assert.Equal(5, hand.Board.Length);
        var result = hand.GetResult();
        // Pots are cut at each all-in level: 100 from four seats is 400, the next 200 from three
        // seats is 600, the next 300 from two seats is 600.
        Assert.Equal([400L, 600L, 600L], result.Pots.Select(p => p.Amount));
        Assert.Equal([[1], [2], [3]], result.Pots.Select(p => p.Winners.ToArray()));
        Assert.Equal([1, 2, 3, 4], result.Pots[0].EligibleSeats);
        Assert.Equal([2, 3, 4], result.Pots[1].EligibleSeats);
        Assert.Equal([3, 4], result.Pots[2].EligibleSeats);
        // Seat 4 put in 1000 but seat 3 could match only 600, so the last 400 comes back instead
        // of forming a fourth pot.
        Assert.Equal(400, result.Seat(4).Returned);
        Assert.Equal([400L, 600L, 600L, 400L], result.Seats.Select(s => s.FinalStack));
        // Profit is final stack less starting stack, so seat 3 breaks even: it put in 600 and won
        // a pot of 600.
        Assert.Equal([300L, 300L, 0L, -600L], result.Seats.Select(s => s.Profit));
        Assert.Equal("Three of a kind, kings", result.Seat(2).Best!.Detail);
        Assert.Equal("showdown", result.Flag);
    }

    [Fact]
    public void OddChipOfASplitGoesToTheFirstWinnerLeftOfTheButton()
    {
        // Both seats 1 and 3 play the board's straight; seat 2 folds its small blind, leaving a pot of 205.
        var deal = RiggedDeck.Deal("C5 D6 H7 S8 C9", "H2 D2", "CK DQ", "S3 H3");
        // The small blind of 5 is what makes the pot odd: 100 from seat 1, 100 from seat 3 and the
        // folded 5.
        var hand = new HoldemHand(HandSetup.Full(3, 1, 5, 100, 1000), deal);

        hand.Act(1, PlayerAction.Call);
        hand.Act(2, PlayerAction.Fold);
        hand.Act(3, PlayerAction.Check);
        // Flop, turn and river: with seat 2 gone, seat 3 acts first and the button, seat 1, acts
        // last.
        for (var street = 0; street < 3; street++)
        {
            hand.Act(3, PlayerAction.Check);
            hand.Act(1, PlayerAction.Check);
        }

        var result = hand.GetResult();
        Assert.Equal(205, result.Pots.Single().Amount);
        // The order matters: winners are listed from the button's left, so seat 3 comes first and
        // takes the odd chip, 103 against 102.
        Assert.Equal([3, 1], result.Pots.Single().Winners);
        Assert.Equal(103, result.Seat(3).Won);
        Assert.Equal(102, result.Seat(1).Won);
        Assert.Equal("Straight, nine high", result.Seat(1).Best!.Detail);
    }

    [Fact]
    public void FoldToABetIsAPotStealAndTheBetComesBack()
    {
        var hand = new HoldemHand(HandSetup.Full(2, 1, 50, 100, 1000), RiggedDeck.Deal(""));

        // Heads-up, the button posts the small blind and acts first. The amount is chips added:
        // 250 on top of the 50 blind makes 300, of which seat 2's big blind matches 100.
        hand.Act(1, PlayerAction.Raise(250));
        hand.Act(2, PlayerAction.Fold);

        Assert.True(hand.IsComplete);
        Assert.True(hand.IsPotSteal);
        Assert.Equal(0, hand.Board.Length);
        var result = hand.GetResult();
        Assert.Equal("pot-steal", result.Flag);
        var winner = Assert.Single(result.Winners);
        Assert.Equal(1, winner.Seat);
        // Won holds only the contested 200; the unmatched 200 is in Returned, and WinAmount is
        // their sum. Profit is that 400 less the 300 put in.
        Assert.Equal(200, winner.Won);
        Assert.Equal(200, winner.Returned);
        Assert.Equal(400, winner.WinAmount);
        Assert.Equal(100, winner.Profit);
        Assert.Null(winner.Best);
    }

    [Fact]
    public void EveryoneAllInPreflopRunsOutTheBoardThenShowsDown()
    {
        var deal = RiggedDeck.Deal("D2 D3 D4 C8 HQ", "SA HA", "DA DK", "C7 C6");
        var hand = new HoldemHand(HandSetup.Full(3, 1, 50, 100, 500), deal);

        hand.Act(1, PlayerAction.AllIn);
        hand.Act(2, PlayerAction.AllIn);
        hand.Act(3, PlayerAction.AllIn);

        Assert.True(hand.IsComplete);
        var kinds = hand.Log.Select(o => o.Kind).ToList();
        Assert.True(kinds.IndexOf(OperationKind.DealFlop) < kinds.IndexOf(OperationKind.DealTurn));
        Assert.True(kinds.IndexOf(OperationKind.DealTurn) < kinds.IndexOf(OperationKind.DealRiver));
        Assert.Equal(3, kinds.Count(k => k == OperationKind.ShowHole));
        var result = hand.GetResult();
        Assert.Equal(1500, result.Seat(2).Won);
        Assert.Equal("Flush, ace high", result.Seat(2).Best!.Detail);
        // The best five are listed from high rank to low, here both hole cards with the board's
        // three diamonds.
        Assert.Equal(["DA", "DK", "D4", "D3", "D2"], result.Seat(2).Best!.Cards.Select(c => c.Code));
    }

    [Fact]
    public void AllInAgainstOneCallerSkipsLaterBettingRounds()
    {
        var hand = new HoldemHand(
            new HandSetup(3, 1, 50, 100, [new(1, 300), new(2, 5000), new(3, 5000)]),
            RiggedDeck.Deal("C2 C3 C4 D9 HT", "SA SK", "HJ DJ", "H2 D3"));

        hand.Act(1, PlayerAction.AllIn);
        hand.Act(2, PlayerAction.Call);
        hand.Act(3, PlayerAction.Fold);

        // One seat with chips left facing no bet: no more turns. Jacks beat ace-king: 300 + 300 + the 100 blind.
        Assert.True(hand.IsComplete);
        Assert.Equal(5, hand.Board.Length);
        Assert.Equal(5000 - 300 + 700, hand.GetResult().Seat(2).FinalStack);
    }

    [Fact]
    public void TimedOutAndLeavingSeatsFoldAndTheLastOneWins()
    {
        var hand = new HoldemHand(HandSetup.Full(3, 1, 50, 100, 1000), RiggedDeck.Deal(""));

        // Three-handed, the button opens the preflop betting, so it is seat 1's turn; a timeout
        // for seat 2 is refused and leaves it in the hand.
        Assert.False(hand.TimeOut(2));
        Assert.True(hand.TimeOut(1));
        Assert.True(hand.HasLeft(1));
        Assert.Equal(2, hand.Actor);
        Assert.True(hand.Leave(3));  // out of turn

        Assert.True(hand.IsComplete);
        Assert.True(hand.IsPotSteal);
        var result = hand.GetResult();
        Assert.Equal(2, Assert.Single(result.Winners).Seat);
        // Seat 2 gains just the big blind that seat 3 gave up, because seat 1 folded without
        // putting anything in.
        Assert.Equal(1100, result.Seat(2).FinalStack);
        Assert.Equal(900, result.Seat(3).FinalStack);
        Assert.False(hand.Leave(3));
    }

    [Fact]
    public void LeavingOpponentEndsTheTurnOfASeatWithNothingLeftToAnswer()
    {
        var hand = new HoldemHand(
            new HandSetup(3, 1, 50, 100, [new(1, 100), new(2, 1000), new(3, 1000)]),
            RiggedDeck.Deal(""));

        hand.Act(1, PlayerAction.AllIn);
        hand.Act(2, PlayerAction.Call);
        // All three seats have 100 in, but the big blind still has its option, so the hand waits
        // for seat 3.
        Assert.Equal(3, hand.Actor);
        Assert.True(hand.Leave(2));

        // Seat 3 has matched the all-in and nobody else can bet: its option is moot and the board runs out.
        Assert.True(hand.IsComplete);
        // Seats count from 1, so 0 means that nobody is to act.
        Assert.Equal(0, hand.Actor);
        Assert.Equal(5, hand.Board.Length);
        // The winner depends on the unchosen cards, so only the chip total is checked, along with
        // the 100 that seat 2 forfeits by leaving.
        Assert.Equal(2100, hand.GetResult().Seats.Sum(s => s.FinalStack));
        Assert.Equal(900, hand.GetResult().Seat(2).FinalStack);
    }

    [Fact]
    public void ChipsALeaverBetBeyondEveryLiveSeatGoToTheLastSidePotNotTheMainPot()
    {
        // Seat 4 (100 chips) has the nuts, seat 1 (300) second best; seat 3 bets 800 and leaves before anyone answers.
        var deal = RiggedDeck.Deal("S2 S7 S9 HJ CK", "HK DK", "H9 C9", "C3 D4", "SA SK");
        var hand = new HoldemHand(
            new HandSetup(4, 4, 50, 100, [new(1, 300), new(2, 1000), new(3, 1000), new(4, 100)]),
            deal);

        hand.Act(3, PlayerAction.Raise(800));
        // Leaving forfeits the whole 800: unlike the uncalled chips of a seat still in the hand,
        // none of it is returned, and seat 3 ends with 200.
        Assert.True(hand.Leave(3));
        hand.Act(4, PlayerAction.AllIn);
        hand.Act(1, PlayerAction.AllIn);
        hand.Act(2, PlayerAction.Fold);

        Assert.True(hand.IsComplete);
        var result = hand.GetResult();
        // Main pot: 100 from each seat. Side pot: 200 each from seats 1 and 3, plus the 500 of seat 3's bet that no live seat reached.
        Assert.Equal([400L, 900L], result.Pots.Select(p => p.Amount));
        Assert.Equal([[4], [1]], result.Pots.Select(p => p.Winners.ToArray()));
        Assert.Equal([900L, 900L, 200L, 400L], result.Seats.Select(s => s.FinalStack));
    }

    [Fact]
    public void SameSeatNumberGetsTheSameCardsAtEveryTableSize()
    {
        var deal = Vantelo.Poker.Deals.RecordedDeal.Shuffle("h1", new Vantelo.Poker.Deals.SeededRandomSource(7));
        var two = new HoldemHand(HandSetup.Full(2, 1, 50, 100, 1000), deal);
        var nine = new HoldemHand(HandSetup.Full(9, 5, 50, 100, 1000), deal);

        // The tables differ in size and button, yet a seat's hole cards depend only on its number
        // and the deal.
        Assert.Equal(two.HoleOf(2), nine.HoleOf(2));
        Assert.Equal(deal.HoleOf(1), two.HoleOf(1));
        // The board starts at index 18, which leaves room before it for two cards at each of nine
        // seats.
        Assert.Equal(Card.Parse(deal.Cards[18].Code), deal.Board[0]);
    }
}
