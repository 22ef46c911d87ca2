namespace Vantelo.Poker.Evaluation;

/// <summary>The stop of a plain estimate: it runs every trial (its checks compile away).</summary>
internal struct NeverStop : IEquityStop
{
    public readonly bool Settled(double low, double high) => false;
}
