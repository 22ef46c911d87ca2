using Vantelo.Poker.Cards;
using Vantelo.Poker.Evaluation;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Achievements;

/// <summary>Which achievement events a seat earns with a finished hand.</summary>
/// <remarks>
/// "Wins" below means the seat ends the hand with more chips than it started with.
/// <code>
/// play_hands              every hand the seat was dealt into
/// win_hands               the seat wins
/// basic_win               wins at the showdown with high card or one pair
/// twin_win                ... with two pair
/// three_of_a_kind         ... with three of a kind
/// straight_cash           ... with a straight
/// flush_that              ... with a flush
/// full_house              ... with a full house
/// poker_win               ... with four of a kind
/// straight_flush_mastery  ... with a straight flush below the royal
/// royal_flush             ... with a royal flush
/// bluffer                 wins without a showdown after the flop, having bet or raised after the flop, while its hole
///                         cards make nothing with the board: no pair, no straight, no flush involving them
/// aces                    wins holding two aces
/// whipping_queens         wins holding two queens
/// black_jacks             wins holding the jack of clubs and the jack of spades
/// kings_no_good           shows down two kings and wins nothing
/// bad_luck                shows down a full house or better and wins nothing
/// no_flop                 wins a hand that ended before the flop
/// </code>
/// "super_winner" and "super_saver" depend on how the score ranks among everybody's, which the table reports itself.
/// </remarks>
public static class AchievementRules
{
    /// <summary>The catalogue keys the seat earns, in catalogue order.</summary>
    /// <exception cref="InvalidOperationException">The hand is not complete.</exception>
    public static IReadOnlyList<string> EventsFor(HoldemHand hand, int seat)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!hand.IsComplete)
        {
            throw new InvalidOperationException("The hand is not complete");
        }

        var events = new List<string>();
        if (!hand.IsDealt(seat))
        {
            return events;
        }

        events.Add(AchievementKeys.PlayHands);
        var hole = hand.HoleOf(seat);
        var wins = hand.StackOf(seat) > hand.StartStackOf(seat);
        var showed = hand.WentToShowdown && !hand.HasFolded(seat);
        var shown = showed ? HandEvaluator.Evaluate(hole, hand.Board) : default;
        if (wins)
        {
            events.Add(AchievementKeys.WinHands);
            if (showed)
            {
                events.Add(MadeHandKey(shown));
            }

            if (hand.IsPotSteal && hand.Board.Length >= 3 && BetAfterFlop(hand, seat) && !HoleCardsPlay(hole, hand.Board))
            {
                events.Add(AchievementKeys.Bluffer);
            }

            if (hole.IsPairOf(Rank.Ace))
            {
                events.Add(AchievementKeys.Aces);
            }
        }

        if (showed && hand.WonBy(seat) == 0)
        {
            if (shown.Class >= HandClass.FullHouse)
            {
                events.Add(AchievementKeys.BadLuck);
            }

            if (hole.IsPairOf(Rank.King))
            {
                events.Add(AchievementKeys.KingsNoGood);
            }
        }

        if (wins && hole.IsPairOf(Rank.Queen))
        {
            events.Add(AchievementKeys.WhippingQueens);
        }

        if (wins && hole.Contains(new Card(Rank.Jack, Suit.Clubs)) && hole.Contains(new Card(Rank.Jack, Suit.Spades)))
        {
            events.Add(AchievementKeys.BlackJacks);
        }

        if (wins && hand.Board.Length == 0)
        {
            events.Add(AchievementKeys.NoFlop);
        }

        return events;
    }

    /// <summary>The made-hand key of a showdown win with this strength.</summary>
    public static string MadeHandKey(HandStrength strength) => strength.Class switch
    {
        HandClass.HighCard or HandClass.OnePair => AchievementKeys.BasicWin,
        HandClass.TwoPair => AchievementKeys.TwinWin,
        HandClass.ThreeOfAKind => AchievementKeys.ThreeOfAKind,
        HandClass.Straight => AchievementKeys.StraightCash,
        HandClass.Flush => AchievementKeys.FlushThat,
        HandClass.FullHouse => AchievementKeys.FullHouse,
        HandClass.FourOfAKind => AchievementKeys.PokerWin,
        _ when strength.IsRoyalFlush => AchievementKeys.RoyalFlush,
        _ => AchievementKeys.StraightFlushMastery,
    };

    private static bool BetAfterFlop(HoldemHand hand, int seat)
    {
        var afterFlop = false;
        foreach (var operation in hand.Log)
        {
            if (operation.Kind == OperationKind.DealFlop)
            {
                afterFlop = true;
            }
            else if (afterFlop && operation.Seat == seat && operation.Kind is OperationKind.Bet or OperationKind.Raise or OperationKind.AllIn)
            {
                return true;
            }
        }

        return false;
    }

    // Whether the hole cards make something: a pocket pair, a pair with the board, or a straight or better with them.
    private static bool HoleCardsPlay(HoleCards hole, ReadOnlySpan<Card> board)
    {
        if (hole.IsPair)
        {
            return true;
        }

        foreach (var card in board)
        {
            if (card.Rank == hole.First.Rank || card.Rank == hole.Second.Rank)
            {
                return true;
            }
        }

        return HandEvaluator.Evaluate(hole, board).Class >= HandClass.Straight;
    }
}
