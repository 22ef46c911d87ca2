namespace Vantelo.Client.HandHistory;

/// <summary>One No-Limit Hold'em hand as a hand-history file holds it, every per-player list in the file's player order.</summary>
/// <remarks>
/// The player order is positional: the small blind first, the button last. Heads-up the player without the button is
/// first and the forced bets apply reversed, so <see cref="BlindsOrStraddles"/> still reads [small, big] while the
/// button (the second player) posts the small blind.
/// </remarks>
public sealed record PhhHand(
    IReadOnlyList<long> Antes,
    IReadOnlyList<long> BlindsOrStraddles,
    long MinBet,
    IReadOnlyList<long> StartingStacks,
    IReadOnlyList<string> Actions,
    IReadOnlyList<string> Players,
    IReadOnlyList<int> Seats,
    int SeatCount,
    IReadOnlyList<long> FinishingStacks)
{
    /// <summary>The variant code of No-Limit Texas Hold'em.</summary>
    public const string NoLimitHoldem = "NT";

    public string Variant { get; init; } = NoLimitHoldem;

    /// <summary>The deal's id, the same at every table that dealt it.</summary>
    public string? Hand { get; init; }

    /// <summary>When the hand ended, milliseconds since the Unix epoch (UTC).</summary>
    public long? Timestamp { get; init; }

    /// <summary>The stored record's key, to find the hand again in the game.</summary>
    public string? RecordId { get; init; }

    /// <summary>The 0-based player index of the player the file was exported for.</summary>
    public int? Hero { get; init; }
}
