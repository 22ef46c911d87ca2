/*
 * Turns hand-history text into a PhhFile or throws a FormatException naming the broken rule.
 * TomlReader supplies the raw fields; Read checks their names, takes the player count from the
 * starting stacks, and measures the other lists and the actions against it. The small helpers
 * below Read separate a missing field from one of the wrong type or length.
 */
namespace Vantelo.Testing.HandHistory;

/// <summary>Reads a No-Limit Hold'em hand-history file as the format describes it, refusing one that breaks its rules.</summary>
/// <remarks>
/// Checks what the format fixes: the required fields and their types, one entry per player in every per-player list,
/// positive starting stacks, the action notation, hole cards dealt first to every player in order, and names of our
/// own fields starting with an underscore.
/// </remarks>
public static class PhhReader
{
    /// <summary>
    /// Matching is case-sensitive. A key outside this set passes only with a leading underscore and
    /// stays available in the raw fields.
    /// </summary>
    private static readonly HashSet<string> KnownFields =
    [
        "variant", "antes", "blinds_or_straddles", "min_bet", "starting_stacks", "actions", "players", "seats", "seat_count",
        "table", "hand", "time", "time_zone", "finishing_stacks", "winnings", "currency", "venue", "url", "time_limit",
    ];

    public static PhhFile Read(string text)
    {
        var fields = TomlReader.Read(text);
        foreach (var key in fields.Keys)
        {
            if (!KnownFields.Contains(key) && !key.StartsWith('_'))
            {
                throw new FormatException("'" + key + "' is no field of the format, and fields of one's own start with '_'");
            }
        }
        var variant = Get<string>(fields, "variant");
        if (variant != "NT")
        {
            throw new FormatException("the variant is '" + variant + "', not No-Limit Texas Hold'em");
        }
        // Read before the other lists because its length defines the number of players.
        var stacks = Numbers(fields, "starting_stacks") ?? throw Missing("starting_stacks");
        var players = stacks.Count;
        if (players < 2 || stacks.Any(s => s <= 0))
        {
            throw new FormatException("a hand needs two or more players with positive stacks");
        }
        // Only length and integer type are checked here, so an entry of zero is accepted.
        var antes = PerPlayer(Numbers(fields, "antes") ?? throw Missing("antes"), players, "antes");
        var blinds = PerPlayer(Numbers(fields, "blinds_or_straddles") ?? throw Missing("blinds_or_straddles"), players, "blinds_or_straddles");
        // Parsing needs the player count to refuse an actor beyond the table: with 3 players "p3"
        // is index 2 and passes, "p4" is index 3 and fails.
        var actions = (Get<List<object>>(fields, "actions")).Select(a => a as string ?? throw new FormatException("an action is not a string")).Select(a => PhhAction.Parse(a, players)).ToList();
        for (var p = 0; p < players; p++)
        {
            // The count is tested first so that a short list is refused instead of indexed past
            // its end: with 3 players and 2 actions, p = 2 stops at 2 <= 2. Target is 0-based, so
            // the first deal must go to "p1".
            if (actions.Count <= p || actions[p].Kind != "dh" || actions[p].Target != p)
            {
                throw new FormatException("the hole cards are not dealt first, from the first player to the last");
            }
        }
        // Together with the loop above this leaves exactly one "dh" per player, which
        // PhhFile.Holes relies on when it calls Single.
        if (actions.Skip(players).Any(a => a.Kind == "dh"))
        {
            throw new FormatException("hole cards are dealt after the first round of deals");
        }
        // Optional fields that are absent become null; those that are present must still have one
        // entry per player where they are lists.
        return new PhhFile(
            variant,
            antes,
            blinds,
            Get<long>(fields, "min_bet"),
            stacks,
            actions,
            fields.ContainsKey("players") ? PerPlayer(Get<List<object>>(fields, "players").Select(n => n as string ?? throw new FormatException("a name is not a string")).ToList(), players, "players") : null,
            Numbers(fields, "seats") is { } seats ? PerPlayer(seats, players, "seats") : null,
            fields.TryGetValue("seat_count", out var count) ? (long)count : null,
            Numbers(fields, "finishing_stacks") is { } finishing ? PerPlayer(finishing, players, "finishing_stacks") : null,
            fields);
    }

    /// <summary>
    /// The type must match exactly, with no conversion.
    /// </summary>
    private static T Get<T>(IReadOnlyDictionary<string, object> fields, string key) =>
        fields.TryGetValue(key, out var value) ? value is T typed ? typed : throw new FormatException("'" + key + "' has the wrong type") : throw Missing(key);

    /// <summary>
    /// Returns null for an absent field, so the caller decides whether that is an error. A field
    /// that is present but is no list, or holds a non-integer, throws.
    /// </summary>
    private static List<long>? Numbers(IReadOnlyDictionary<string, object> fields, string key) =>
        fields.ContainsKey(key) ? [.. Get<List<object>>(fields, key).Select(v => v is long n ? n : throw new FormatException("'" + key + "' holds a value that is no integer"))] : null;

    /// <summary>
    /// Returns the same list when its length fits, so the check can wrap a value in place.
    /// </summary>
    private static IReadOnlyList<T> PerPlayer<T>(IReadOnlyList<T> values, int players, string key) =>
        values.Count == players ? values : throw new FormatException("'" + key + "' has " + values.Count + " entries for " + players + " players");

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in a throw expression after
    /// ??.
    /// </summary>
    private static FormatException Missing(string key) => new("the required field '" + key + "' is missing");
}
