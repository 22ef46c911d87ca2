namespace Vantelo.Testing.HandHistory;

/// <summary>A No-Limit Hold'em hand-history file as read back: the required fields, the optional ones the game writes, and every field raw.</summary>
public sealed record PhhFile(
    string Variant,
    IReadOnlyList<long> Antes,
    IReadOnlyList<long> BlindsOrStraddles,
    long MinBet,
    IReadOnlyList<long> StartingStacks,
    IReadOnlyList<PhhAction> Actions,
    IReadOnlyList<string>? Players,
    IReadOnlyList<long>? Seats,
    long? SeatCount,
    IReadOnlyList<long>? FinishingStacks,
    IReadOnlyDictionary<string, object> Fields)
{
    /// <summary>The board cards dealt, in order, written together.</summary>
    public string Board => string.Concat(Actions.Where(a => a.Kind == "db").Select(a => a.Cards));

    /// <summary>The hole cards dealt to each player as the file shows them ("????" when unknown).</summary>
    public IReadOnlyList<string> Holes => [.. Enumerable.Range(0, StartingStacks.Count).Select(p => Actions.Single(a => a.Kind == "dh" && a.Target == p).Cards!)];

    /// <summary>The player actions in order, without the dealer's.</summary>
    public IEnumerable<PhhAction> PlayerActions => Actions.Where(a => a.Player is not null);
}
