/*
 * Plays 3000 random hands of HoldemHand and checks rules that must hold whatever happens.
 * RandomSetup chooses the table, PlayRandomStep makes one move at a time, and AssertConsistent
 * runs before each step and after the last. The finished hand is checked for correct payouts, then
 * rebuilt from its log, first in one call and then action by action. All choices come from one
 * seeded source, so adding or removing a draw changes all the hands that follow.
 */
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Tests.Hands;

public class HandPropertyTests
{
    private const int Hands = 3000;

    [Fact]
    public void RandomLegalPlayKeepsEveryInvariantAndReplaysToTheSameHand()
    {
        var random = new SeededRandomSource(2026);
        for (var i = 0; i < Hands; i++)
        {
            var setup = RandomSetup(random);
            var deck = Deck.Shuffled(random);
            var hand = new HoldemHand();
            hand.Reset(setup, deck);
            var total = setup.Seats.Sum(s => s.Stack);

            var steps = 0;
            while (!hand.IsComplete)
            {
                AssertConsistent(hand, total);
                PlayRandomStep(hand, random);
                // The limit turns a hand that cannot finish into a failure instead of an endless
                // loop.
                Assert.True(++steps < 200, "hand does not end");
            }

            AssertConsistent(hand, total);
            AssertPaidToEligibleSeatsOnly(hand);
            // AssertConsistent skips its chip count once the hand is complete, so the final total
            // is checked here.
            Assert.Equal(total, setup.Seats.Sum(s => hand.StackOf(s.Seat)));

            var replayed = HoldemHand.Replay(setup, deck, hand.Log);
            Assert.Equal(hand.Log, replayed.Log);
            Assert.Equal(setup.Seats.Select(s => hand.StackOf(s.Seat)), setup.Seats.Select(s => replayed.StackOf(s.Seat)));
            AssertReplaysStateByState(setup, deck, hand.Log);
        }
    }

    // Applying the seat operations one at a time passes through the same states: after each one the log so far is the
    // original log's prefix up to the next seat operation.
    private static void AssertReplaysStateByState(HandSetup setup, Vantelo.Poker.Cards.Card[] deck, IReadOnlyList<HandOperation> log)
    {
        var step = new HoldemHand();
        step.Reset(setup, deck);
        for (var i = 0; i < log.Count; i++)
        {
            // Entries that are not seat actions are skipped because the hand logs them itself, as
            // a result of Reset or of the action before.
            if (!log[i].IsSeatAction)
            {
                continue;
            }

            Assert.Equal(log.Take(i), step.Log);
            step.Apply(log[i]);
        }

        Assert.Equal(log, step.Log);
    }

    private static HandSetup RandomSetup(SeededRandomSource random)
    {
        // Tables have 2 to 9 seats, and about three in four are occupied.
        var tableSize = random.NextInt(8) + 2;
        var seats = Enumerable.Range(1, tableSize).Where(_ => random.NextInt(4) != 0).ToList();
        while (seats.Count < 2)
        {
            var extra = random.NextInt(tableSize) + 1;
            if (!seats.Contains(extra))
            {
                seats.Add(extra);
            }
        }

        // Seats added by the loop above go to the end of the list, so the order must be restored.
        seats.Sort();
        // About one stack in four is 1 to 250 chips, which makes short all-ins common and can
        // leave a seat unable to cover a blind of 25 or 50. The others have 100 to 3099.
        var stacks = seats.Select(s => new SeatStack(s, random.NextInt(4) == 0 ? random.NextInt(250) + 1 : random.NextInt(3000) + 100)).ToArray();
        return new HandSetup(tableSize, seats[random.NextInt(seats.Count)], 25, 50, stacks);
    }

    private static void PlayRandomStep(HoldemHand hand, SeededRandomSource random)
    {
        if (random.NextInt(40) == 0)
        {
            // Someone at the table leaves, not necessarily the seat to act.
            var seats = hand.Setup.Seats.Where(s => !hand.HasFolded(s.Seat)).ToArray();
            Assert.True(hand.Leave(seats[random.NextInt(seats.Length)].Seat));
            return;
        }

        var turn = hand.GetLegalActions();
        Assert.Equal(hand.Actor, turn.Seat);
        Assert.True(turn.Stack > 0);
        Assert.True(turn.MinAmount <= turn.MaxAmount && turn.MaxAmount <= turn.Stack);
        Assert.Equal(turn.CanCheck, turn.Code.StartsWith("check_", StringComparison.Ordinal));
        Assert.Equal(turn.Stack, hand.StackOf(turn.Seat));
        // The chance is low so that most hands are shaped by ordinary actions, while timeouts
        // still occur over the whole run.
        if (random.NextInt(60) == 0)
        {
            Assert.True(hand.TimeOut(turn.Seat));
            return;
        }

        // Values 3 to 5 all bet or raise if that is allowed, so half of the draws are aggressive;
        // where it is not allowed they check or call.
        var choice = random.NextInt(6);
        var action = choice switch
        {
            0 => PlayerAction.Fold,
            1 => turn.CanCheck ? PlayerAction.Check : PlayerAction.Call,
            2 => PlayerAction.AllIn,
            _ => turn.CanBet ? PlayerAction.Bet(Between(turn, random))
                : turn.CanRaise ? PlayerAction.Raise(Between(turn, random))
                : turn.CanCheck ? PlayerAction.Check : PlayerAction.Call,
        };

        Assert.Equal(ActionError.None, hand.Validate(turn.Seat, action));
        var before = hand.StackOf(turn.Seat);
        var betBefore = hand.BetOf(turn.Seat);
        // The count before the action is the index of its own log entry. The last entry would not
        // do, since the action may set off further ones, and by then the live stack and bet may
        // have changed too.
        var logged = hand.Log.Count;
        hand.Act(turn.Seat, action);
        var done = hand.Log[logged];
        Assert.Equal(turn.Seat, done.Seat);
        Assert.Equal(before - done.Amount, done.SeatStack);
        Assert.Equal(betBefore + done.Amount, done.SeatBet);
        if (action.Kind is ActionKind.Bet or ActionKind.Raise)
        {
            // Chips handed back to the seat reduce what the bet cost it, so they are taken off the
            // amount expected.
            Assert.True(before - hand.StackOf(turn.Seat) >= Math.Min(action.Amount, before) - hand.ReturnedTo(turn.Seat));
        }

        // Amounts outside the limits are always refused.
        if (!hand.IsComplete && hand.GetLegalActions() is { CanRaise: true } next)
        {
            Assert.Equal(ActionError.AmountTooSmall, hand.Validate(next.Seat, PlayerAction.Raise(next.MinAmount - 1)));
            Assert.Equal(ActionError.AmountTooLarge, hand.Validate(next.Seat, PlayerAction.Raise(next.Stack + 1)));
        }
    }

    /// <summary>
    /// Both limits can come up: NextDouble stays below 1 and the cast rounds down, so limits of 50
    /// and 150 give 50 plus 0 to 100. Equal limits give that one amount.
    /// </summary>
    private static long Between(LegalActions turn, SeededRandomSource random) =>
        turn.MinAmount + (long)(random.NextDouble() * (turn.MaxAmount - turn.MinAmount + 1));

    private static void AssertConsistent(HoldemHand hand, long total)
    {
        var stacks = hand.Setup.Seats.Sum(s => hand.StackOf(s.Seat));
        // These checks apply while chips are still in the pot; a finished hand has paid them out.
        if (!hand.IsComplete)
        {
            Assert.Equal(total, stacks + hand.Pot);
            Assert.Equal(hand.Pot, hand.Pots.ToArray().Sum(p => p.Amount));
            // An actor of 0 is accepted; any other must be dealt in, not folded, and still have
            // chips.
            Assert.True(hand.Actor == 0 || (hand.IsDealt(hand.Actor) && !hand.HasFolded(hand.Actor) && hand.StackOf(hand.Actor) > 0));
            Assert.True(hand.SeatsInHand >= 2);
        }

        foreach (var seat in hand.Setup.Seats)
        {
            Assert.True(hand.StackOf(seat.Seat) >= 0);
            Assert.True(hand.BetOf(seat.Seat) <= hand.ContributionOf(seat.Seat));
        }

        Assert.True(hand.Board.Length is 0 or 3 or 4 or 5);
    }

    private static void AssertPaidToEligibleSeatsOnly(HoldemHand hand)
    {
        var result = hand.GetResult();
        Assert.Equal(result.Seats.Sum(s => s.Contributed), result.Seats.Sum(s => s.Won));
        foreach (var pot in result.Pots)
        {
            Assert.NotEmpty(pot.Winners);
            Assert.All(pot.Winners, w => Assert.Contains(w, pot.EligibleSeats));
            Assert.All(pot.EligibleSeats, s => Assert.False(result.Seat(s).Folded));
        }

        Assert.All(result.Seats.Where(s => s.Folded), s => Assert.Equal(0, s.Won));
        // A stolen pot leaves one seat that has not folded and needs no hand comparison; otherwise
        // all remaining seats must have a best hand.
        if (result.IsPotSteal)
        {
            Assert.Single(result.Seats, s => !s.Folded);
        }
        else
        {
            Assert.All(result.Seats.Where(s => !s.Folded), s => Assert.NotNull(s.Best));
        }
    }
}
