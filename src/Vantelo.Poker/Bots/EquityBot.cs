using Vantelo.Poker.Cards;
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
/// Decisions depend only on the seed and the hand, and allocate nothing. The estimate stops as soon as the rest of its trials
/// cannot change the move (<see cref="BotChoice"/>), which leaves every decision as the full estimate makes it. The estimate stops as soon as the rest of its trials
/// cannot change the move (<see cref="BotChoice"/>), which leaves every decision as the full estimate makes it.
/// </remarks>
public sealed class EquityBot : IBotPolicy
{
    private const int MaxSampledOpponents = 3;

    // Picks of a whole estimate drawn ahead on the stack: the trials of any usual style (48 trials, 8 picks each on the flop).
    private const int MaxPicksAhead = 2048;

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
        var board = hand.Board;
        var pot = hand.Pot;

        // Only the blinds to face before the flop is an opening spot, not a bet to respect.
        var opening = board.Length == 0 && hand.CurrentBet == hand.Setup.BigBlind;
        var bonus = board.Length > 0 && ActsLast(hand, seat) ? Style.PositionBonus : 0;
        BotMove move;
        if (board.Length == 0)
        {
            var equity = PreflopEquity.Of(hole, opponents);
            move = new BotChoice(Style, legal, pot, opening, opponents, bonus, random.NextDouble()).For(equity);
        }
        else
        {
            var sampled = Math.Min(opponents, MaxSampledOpponents);
            var picks = Style.Trials * Equity.PicksPerTrial(board.Length, sampled);
            move = picks is > 0 and <= MaxPicksAhead
                ? EstimateAhead(hole, board, legal, pot, opponents, sampled, bonus, stackalloc byte[picks])
                : EstimateThenRoll(hole, board, legal, pot, opponents, sampled, bonus);
        }

        return move switch
        {
            BotMove.Value => Aggress(legal, pot, bluff: false),
            BotMove.Bluff => Aggress(legal, pot, bluff: true),
            BotMove.Check => PlayerAction.Check,
            BotMove.Call => legal.Code == PossibleActionCodes.AllIn ? PlayerAction.AllIn : PlayerAction.Call,
            _ => PlayerAction.Fold,
        };
    }

    // The roll comes after the estimate's draws, which depend only on the counts: drawn first, they give the roll before the
    // estimate is made, so the estimate is skipped when the roll leaves nothing to the equity, and stopped once its
    // remaining trials cannot change the move. The move is always the one the whole estimate gives.
    private BotMove EstimateAhead(
        HoleCards hole, ReadOnlySpan<Card> board, LegalActions legal, long pot, int opponents, int sampled, double bonus, Span<byte> picks)
    {
        var state = random.State;
        Equity.DrawPicks(ref state, board.Length, sampled, picks);
        var choice = new BotChoice(Style, legal, pot, opening: false, opponents, bonus, state.NextDouble());
        random.State = state;
        var equity = choice.IgnoresEquity ? 0 : Equity.MonteCarlo(hole, board, sampled, Style.Trials, picks, ref choice);
        return choice.For(equity);
    }

    // A style with more trials than fit on the stack estimates in full, then rolls.
    private BotMove EstimateThenRoll(HoleCards hole, ReadOnlySpan<Card> board, LegalActions legal, long pot, int opponents, int sampled, double bonus)
    {
        var equity = Equity.MonteCarlo(hole, board, sampled, Style.Trials, random);
        return new BotChoice(Style, legal, pot, opening: false, opponents, bonus, random.NextDouble()).For(equity);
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
