namespace Vantelo.Poker.Evaluation;

/// <summary>
/// Asked during a Monte Carlo estimate whether a caller's choice is already settled: <see cref="Settled"/> gets bounds the
/// finished estimate cannot leave, and true stops the sampling early (the estimate is then not returned exactly).
/// </summary>
internal interface IEquityStop
{
    /// <summary>Whether every equity from <paramref name="low"/> to <paramref name="high"/> leads to the same choice.</summary>
    bool Settled(double low, double high);
}
