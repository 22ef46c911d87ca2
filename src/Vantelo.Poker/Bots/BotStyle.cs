namespace Vantelo.Poker.Bots;

/// <summary>The temperament of an <see cref="EquityBot"/>.</summary>
/// <param name="Name">A short name for logs.</param>
/// <param name="Looseness">Equity the bot gives up against the pot odds before it still calls (negative: it wants a margin).</param>
/// <param name="Aggression">Chance of betting or raising when its equity is good enough for it.</param>
/// <param name="ValueThreshold">Relative strength above which it bets or raises for value: its equity times the number of
/// hands still in, so 1 is an average hand whatever the number of opponents; re-raising takes 0.3 more.</param>
/// <param name="BluffRate">Chance of betting with weak equity when it can bet, and of folding less when facing a bet.</param>
/// <param name="PotFraction">Bet and raise size as a fraction of the pot.</param>
/// <param name="PositionBonus">Equity added when it acts last after the flop.</param>
/// <param name="Respect">How much a bet is believed: equity against random hands is lowered by this times the price.</param>
/// <param name="Trials">Monte Carlo trials per decision after the flop.</param>
public sealed record BotStyle(
    string Name,
    double Looseness,
    double Aggression,
    double ValueThreshold,
    double BluffRate,
    double PotFraction,
    double PositionBonus,
    int Trials,
    double Respect)
{
    /// <summary>Plays few hands, bets them hard, rarely bluffs.</summary>
    public static BotStyle TightAggressive { get; } = new("tight-aggressive", -0.02, 0.85, 1.2, 0.06, 0.75, 0.04, 48, 0.5);

    /// <summary>Plays many hands, calls a lot, seldom raises.</summary>
    public static BotStyle LoosePassive { get; } = new("loose-passive", 0.1, 0.35, 1.45, 0.02, 0.5, 0.02, 32, 0.15);

    /// <summary>Plays many hands and bets them, bluffing often.</summary>
    public static BotStyle LooseAggressive { get; } = new("loose-aggressive", 0.04, 0.75, 1.05, 0.15, 0.9, 0.05, 32, 0.3);
}
