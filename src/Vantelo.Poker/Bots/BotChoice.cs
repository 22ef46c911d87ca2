using Vantelo.Poker.Evaluation;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Bots;

/// <summary>
/// How an <see cref="EquityBot"/> turns its equity into a <see cref="BotMove"/> once its roll is drawn. Every test on the
/// equity is a "at least" threshold, so when the lowest and the highest equity a Monte Carlo estimate can still reach give
/// the same move, every equity between them does too, and the estimate can stop (<see cref="Settled"/>).
/// </summary>
internal readonly struct BotChoice : IEquityStop
{
    private readonly BotStyle style;
    private readonly bool canCheck;
    private readonly bool opening;
    private readonly bool allInIsCall;
    private readonly int opponents;
    private readonly double positionBonus;
    private readonly double price;
    private readonly double roll;

    public BotChoice(BotStyle style, LegalActions legal, long pot, bool opening, int opponents, double positionBonus, double roll)
    {
        this.style = style;
        canCheck = legal.CanCheck;
        this.opening = opening;
        allInIsCall = legal.AllInIsCall;
        this.opponents = opponents;
        this.positionBonus = positionBonus;
        price = canCheck ? 0 : legal.Call / (double)(pot + legal.Call);
        this.roll = roll;
    }

    /// <summary>The move for an equity (before the bonus for acting last, which is added here).</summary>
    public BotMove For(double equity)
    {
        if (positionBonus != 0)
        {
            equity += positionBonus;
        }

        var strength = equity * (opponents + 1);
        if (canCheck)
        {
            var value = strength >= style.ValueThreshold && roll < style.Aggression;
            var bluff = !value && roll < style.BluffRate;
            return value ? BotMove.Value : bluff ? BotMove.Bluff : BotMove.Check;
        }

        var raiseAt = opening ? style.ValueThreshold : style.ValueThreshold + 0.3;
        if (strength >= raiseAt && roll < style.Aggression && !allInIsCall)
        {
            return BotMove.Value;
        }

        var believed = opening ? equity : equity - (style.Respect * price);
        return believed + style.Looseness >= price || roll < style.BluffRate * price ? BotMove.Call : BotMove.Fold;
    }

    /// <summary>Whether the equity does not matter at all: the lowest and the highest give the same move.</summary>
    public bool IgnoresEquity => For(0) == For(1);

    public bool Settled(double low, double high) => For(low) == For(high);
}
