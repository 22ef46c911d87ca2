/*
 * Turns one seat's result in a finished hand into the reward keys it earned, as strings that the
 * caller enumerates. Rewards finds the seat's result, gives the key for playing, then takes either
 * the winning branch or the losing one. The checks inside a branch are mostly independent, so one
 * hand can earn several keys. No state is kept between calls; everything comes from the arguments
 * and a fixed map from hand class to key.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Evaluation;
using Vantelo.Poker.Hands;

namespace Vantelo.GameServer.Tables;

/// <summary>The server's rules for the achievement counters of the reward catalogue, one rule per key.</summary>
/// <remarks>"super_winner" and "super_saver" are raised by the table client from the hand's percentile, never here.</remarks>
public sealed class BasicRewardRules : IRewardRules
{
    public const string PlayHands = "play_hands";
    public const string WinHands = "win_hands";
    public const string Bluffer = "bluffer";
    public const string Aces = "aces";
    public const string BadLuck = "bad_luck";
    public const string KingsNoGood = "kings_no_good";
    public const string WhippingQueens = "whipping_queens";
    public const string BlackJacks = "black_jacks";
    public const string NoFlop = "no_flop";

    /// <summary>The catalogue key for winning at a showdown with each hand class.</summary>
    public static readonly IReadOnlyDictionary<HandClass, string> ShowdownWins = new Dictionary<HandClass, string>
    {
        [HandClass.OnePair] = "basic_win",
        [HandClass.TwoPair] = "twin_win",
        [HandClass.ThreeOfAKind] = "three_of_a_kind",
        [HandClass.Straight] = "straight_cash",
        [HandClass.Flush] = "flush_that",
        [HandClass.FullHouse] = "full_house",
        [HandClass.FourOfAKind] = "poker_win",
        [HandClass.StraightFlush] = "straight_flush_mastery",
    };

    public const string RoyalFlush = "royal_flush";

    /// <summary>
    /// Runs lazily, as the caller enumerates. Taking the pot before the flop with a pair of aces
    /// yields play_hands, win_hands, no_flop and aces, in that order.
    /// </summary>
    public IEnumerable<string> Rewards(HoldemHand hand, HandResult result, int seat)
    {
        var me = result.Seats.FirstOrDefault(s => s.Seat == seat);
        if (me is null)
        {
            // A seat without a result earns nothing, not even play_hands.
            yield break;
        }

        yield return PlayHands;
        var hole = me.Hole;
        if (me.Profit > 0)
        {
            yield return WinHands;
            if (result.IsPotSteal && result.Board.Count == 0)
            {
                yield return NoFlop;
            }

            // The board count is tested before IsWeak, so the evaluator gets at least five cards:
            // two in the hole and three on the board.
            if (result.IsPotSteal && result.Board.Count >= 3 && IsWeak(hole, result.Board))
            {
                yield return Bluffer;
            }

            if (hole.IsPairOf(Rank.Ace))
            {
                yield return Aces;
            }

            if (hole.IsPairOf(Rank.Queen))
            {
                yield return WhippingQueens;
            }

            if (hole.IsPairOf(Rank.Jack) && IsBlack(hole.First) && IsBlack(hole.Second))
            {
                yield return BlackJacks;
            }

            if (me.Best is { } best)
            {
                // Tested ahead of the map, so a royal flush earns its own key instead of a class
                // key. A high card win has no entry in the map and adds nothing.
                if (best.Strength.IsRoyalFlush)
                {
                    yield return RoyalFlush;
                }
                else if (ShowdownWins.TryGetValue(best.Class, out var key))
                {
                    yield return key;
                }
            }
        }
        else if (me.Best is { } lost && me.Won == 0)
        {
            // Won is zero here, so a seat that got back part of the pot without a profit earns no
            // losing key.
            if (hole.IsPairOf(Rank.King))
            {
                yield return KingsNoGood;
            }

            // Relies on HandClass being declared in ascending strength. Losing with kings full
            // earns both this key and kings_no_good.
            if (lost.Class >= HandClass.FullHouse)
            {
                yield return BadLuck;
            }
        }
    }

    private static bool IsBlack(Card card) => card.Suit is Suit.Clubs or Suit.Spades;

    /// <summary>A bluff: the pot was taken after the flop with no pair or better made.</summary>
    private static bool IsWeak(HoleCards hole, IReadOnlyList<Card> board)
    {
        Span<Card> cards = stackalloc Card[2 + board.Count];
        cards[0] = hole.First;
        cards[1] = hole.Second;
        for (var i = 0; i < board.Count; i++)
        {
            cards[2 + i] = board[i];
        }

        // The board counts too: ace and seven on a board of K K 4 make one pair, so that steal is
        // no bluff.
        return HandEvaluator.Evaluate(cards).Class == HandClass.HighCard;
    }
}
