using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Hands;

/// <summary>The outcome of a complete hand: every seat's result, the pots and the board.</summary>
public sealed record HandResult(
    string? HandId,
    bool IsPotSteal,
    IReadOnlyList<Card> Board,
    IReadOnlyList<SeatResult> Seats,
    IReadOnlyList<PotResult> Pots)
{
    /// <summary>The "gameover" flag of a pot won without a shown winning combination.</summary>
    public const string PotStealFlag = "pot-steal";

    /// <summary>The "gameover" flag of a hand decided by comparing shown hands.</summary>
    public const string ShowdownFlag = "showdown";

    /// <summary>The "gameover" flag of this hand.</summary>
    public string Flag => IsPotSteal ? PotStealFlag : ShowdownFlag;

    /// <summary>Seats that won chips from a pot, the biggest winner first (ties in seat order).</summary>
    public IReadOnlyList<SeatResult> Winners =>
        Seats.Where(s => s.Won > 0).OrderByDescending(s => s.Won).ThenBy(s => s.Seat).ToArray();

    /// <summary>The result of one seat.</summary>
    public SeatResult Seat(int seat) =>
        Seats.FirstOrDefault(s => s.Seat == seat) ?? throw new ArgumentOutOfRangeException(nameof(seat), seat, "Seat was not dealt in");
}
