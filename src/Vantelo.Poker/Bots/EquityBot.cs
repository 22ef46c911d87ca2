using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Bots;

/// <summary>A bot that weighs its equity against the pot odds, sized and tempered by a <see cref="BotStyle"/>.</summary>
/// <remarks>
/// Before the flop it reads its equity from <see cref="PreflopEquity"/>; after it, it samples the board and the live
/// opponents' hands (<see cref="BotStyle.Trials"/> times, at most three opponents). It bets for value when its equity is
/// well above its fair share, bluffs now and then, calls when its equity (lowered for the bet it faces, raised by its
/// looseness and by acting last) covers the price, and folds otherwise. Amounts always lie within the turn's limits; a bet of nearly the whole stack becomes an all-in.
/// Decisions depend only on the seed and the hand, and allocate nothing.
/// </remarks>
public sealed class EquityBot : IBotPolicy
{
    private const int MaxSampledOpponents = 3;

    private readonly SeededRandomSource random;

    /// <summary>Creates a bot whose choices are fixed by its style and seed.</summary>
    public EquityBot(BotStyle style, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(style);
        Style = style;
        random = new SeededRandomSource(seed);
    }

    /// <summary>How the bot plays.</summary>
    public BotStyle Style { get; }

    /// <inheritdoc />
    public PlayerAction Decide(HoldemHand hand, LegalActions legal)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var seat = legal.Seat;
        var opponents = Contesting(hand, seat);
        var hole = hand.HoleOf(seat);
        var equity = hand.Board.Length == 0
            ? PreflopEquity.Of(hole, opponents)
            : Equity.MonteCarlo(hole, hand.Board, Math.Min(opponents, MaxSampledOpponents), Style.Trials, random);
        if (hand.Board.Length > 0 && ActsLast(hand, seat))
        {
            equity += Style.PositionBonus;
        }

        var pot = hand.Pot;
        var strength = equity * (opponents + 1);
        var roll = random.NextDouble();
        if (legal.CanCheck)
        {
            var value = strength >= Style.ValueThreshold && roll < Style.Aggression;
            var bluff = !value && roll < Style.BluffRate;
            return value || bluff ? Aggress(legal, pot, bluff) : PlayerAction.Check;
        }

        var price = legal.Call / (double)(pot + legal.Call);

        // Only the blinds to face before the flop is an opening spot, not a bet to respect.
        var opening = hand.Board.Length == 0 && hand.CurrentBet == hand.Setup.BigBlind;
        var raiseAt = opening ? Style.ValueThreshold : Style.ValueThreshold + 0.3;
        if (strength >= raiseAt && roll < Style.Aggression && !legal.AllInIsCall)
        {
            return Aggress(legal, pot, bluff: false);
        }

        var believed = opening ? equity : equity - (Style.Respect * price);
        if (believed + Style.Looseness >= price || roll < Style.BluffRate * price)
        {
            return legal.Code == PossibleActionCodes.AllIn ? PlayerAction.AllIn : PlayerAction.Call;
        }

        return PlayerAction.Fold;
    }

    private PlayerAction Aggress(LegalActions legal, long pot, bool bluff)
    {
        if (legal.Code == PossibleActionCodes.AllIn)
        {
            return PlayerAction.AllIn;
        }

        if (!legal.CanBet && !legal.CanRaise)
        {
            // Only all-in is left as a raise: worth it for value, not as a bluff.
            if (bluff)
            {
                return legal.CanCheck ? PlayerAction.Check : PlayerAction.Call;
            }

            return legal.AllInIsCall ? PlayerAction.Call : PlayerAction.AllIn;
        }

        var fraction = Style.PotFraction * (0.75 + (0.5 * random.NextDouble()));
        var wanted = legal.Call + (long)(fraction * (pot + legal.Call));
        var amount = Math.Clamp(wanted, legal.MinAmount, legal.MaxAmount);
        if (amount * 10 >= legal.Stack * 9)
        {
            amount = legal.Stack;
        }

        return legal.CanBet ? PlayerAction.Bet(amount) : PlayerAction.Raise(amount);
    }

    // Opponents with chips in the pot: before the flop, seats yet to act will mostly fold, so only the blinds and those who
    // came in count; after the flop every live seat has paid.
    private static int Contesting(HoldemHand hand, int seat)
    {
        var count = 0;
        for (var s = 1; s <= hand.Setup.TableSize; s++)
        {
            if (s != seat && hand.IsDealt(s) && !hand.HasFolded(s) && hand.ContributionOf(s) > 0)
            {
                count++;
            }
        }

        return Math.Max(count, 1);
    }

    // Whether no live seat with chips acts after this one in the rest of the round (the button acts last after the flop).
    private static bool ActsLast(HoldemHand hand, int seat)
    {
        if (seat == hand.ButtonSeat)
        {
            return true;
        }

        var size = hand.Setup.TableSize;
        for (var s = (seat % size) + 1; ; s = (s % size) + 1)
        {
            if (hand.IsDealt(s) && !hand.HasFolded(s) && hand.StackOf(s) > 0)
            {
                return false;
            }

            if (s == hand.ButtonSeat)
            {
                return true;
            }
        }
    }
}
