/*
 * Picks a bot's action from one random draw weighed against a hand strength between about 0 and 1.
 * Decide asks Strength for that number, then takes the free-check branch or the pay-to-continue
 * branch. Each decision uses up exactly one draw, so the sequence of earlier decisions affects
 * later ones.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;
using Vantelo.Poker.Hands;

namespace Vantelo.GameServer.Bots;

/// <summary>A plain bot: plays by the strength of its hand with a little seeded randomness, so hands reach every street.</summary>
public sealed class SimpleBot : IBotPolicy
{
    private readonly IRandomSource random;

    public SimpleBot(IRandomSource random) => this.random = random;

    public PlayerAction Decide(HoldemHand hand, LegalActions legal)
    {
        var strength = Strength(hand, legal.Seat);
        var roll = random.NextDouble();
        var aggressive = roll < strength * 0.5;
        if (legal.CanCheck)
        {
            if (aggressive && legal.CanBet)
            {
                // An aggressive roll of 0.3 with a minimum of 100 bets 130, capped at the maximum.
                return PlayerAction.Bet(Math.Min(legal.MaxAmount, legal.MinAmount + (long)(roll * legal.MinAmount)));
            }

            return aggressive && legal.CanRaise ? PlayerAction.Raise(legal.MinAmount) : PlayerAction.Check;
        }

        var price = (double)legal.Call / Math.Max(1, hand.StartStackOf(legal.Seat));
        // With strength 0.4 and a call of 20 from a starting stack of 100, the bar is 0.45, so
        // rolls above 0.3 fold.
        if (strength < price + 0.25 && roll > 0.3)
        {
            return PlayerAction.Fold;
        }

        if (aggressive && legal.CanRaise && roll < 0.1)
        {
            return PlayerAction.Raise(legal.MinAmount);
        }

        return legal.Code == PossibleActionCodes.AllIn ? PlayerAction.AllIn : PlayerAction.Call;
    }

    /// <summary>A rough 0-1 strength: pairs and high cards before the flop, the class of the made hand after it.</summary>
    private static double Strength(HoldemHand hand, int seat)
    {
        var hole = hand.HoleOf(seat);
        var board = hand.Board;
        if (board.Length == 0)
        {
            // A top rank value of 6 gives 0.5: 0.8 as a pair, 0.325 unpaired and offsuit.
            var high = Math.Max((int)hole.First.Rank, (int)hole.Second.Rank) / 12.0;
            return hole.IsPair ? 0.6 + (high * 0.4) : 0.15 + (high * 0.35) + (hole.IsSuited ? 0.05 : 0);
        }

        Span<Card> cards = stackalloc Card[2 + board.Length];
        cards[0] = hole.First;
        cards[1] = hole.Second;
        board.CopyTo(cards[2..]);
        return 0.2 + ((int)HandEvaluator.Evaluate(cards).Class / 8.0 * 0.8);
    }
}
