using System.Globalization;
using System.Text;

namespace Vantelo.Client.HandHistory;

/// <summary>Writes a <see cref="PhhHand"/> as the TOML document of a hand-history file.</summary>
/// <remarks>
/// Required fields come first; the actions go one per line under a comment naming each street, for human readers.
/// Fields of our own start with an underscore, as the format asks. Texts from stored data (names, ids) are written as
/// escaped basic strings, so no name can break the document or add a field.
/// </remarks>
public static class PhhWriter
{
    public const string Venue = "Vantelo Poker";
    public const string TimeZone = "UTC";

    public static string Write(PhhHand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var text = new StringBuilder();
        text.Append("# ").Append(Venue).Append(" hand history\n");
        Field(text, "variant", Quote(hand.Variant));
        Field(text, "antes", Numbers(hand.Antes));
        Field(text, "blinds_or_straddles", Numbers(hand.BlindsOrStraddles));
        Field(text, "min_bet", Number(hand.MinBet));
        Field(text, "starting_stacks", Numbers(hand.StartingStacks));
        Actions(text, hand.Actions);
        Field(text, "players", "[" + string.Join(", ", hand.Players.Select(Quote)) + "]");
        Field(text, "seats", "[" + string.Join(", ", hand.Seats.Select(s => s.ToString(CultureInfo.InvariantCulture))) + "]");
        Field(text, "seat_count", hand.SeatCount.ToString(CultureInfo.InvariantCulture));
        Field(text, "finishing_stacks", Numbers(hand.FinishingStacks));
        Field(text, "venue", Quote(Venue));
        if (hand.Hand is { } id)
        {
            Field(text, "hand", Quote(id));
        }
        if (hand.Timestamp is { } millis)
        {
            var time = DateTimeOffset.FromUnixTimeMilliseconds(millis);
            Field(text, "time", time.ToString("HH':'mm':'ss", CultureInfo.InvariantCulture));
            Field(text, "time_zone", Quote(TimeZone));
            Field(text, "_date", Quote(time.ToString("yyyy'-'MM'-'dd", CultureInfo.InvariantCulture)));
            Field(text, "_timestamp", Number(millis));
        }
        if (hand.RecordId is { } record)
        {
            Field(text, "_record", Quote(record));
        }
        if (hand.Hero is { } hero)
        {
            Field(text, "_hero", Quote(PhhActions.Player(hero)));
        }
        return text.ToString();
    }

    /// <summary>A TOML basic string: quotes, backslashes and control characters escaped, a lone surrogate replaced.</summary>
    public static string Quote(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var text = new StringBuilder(value.Length + 2).Append('"');
        foreach (var rune in value.EnumerateRunes())
        {
            _ = rune.Value switch
            {
                '"' => text.Append("\\\""),
                '\\' => text.Append(@"\\"),
                '\n' => text.Append(@"\n"),
                '\t' => text.Append(@"\t"),
                '\r' => text.Append(@"\r"),
                _ when Rune.IsControl(rune) => text.Append(@"\u").Append(rune.Value.ToString("X4", CultureInfo.InvariantCulture)),
                _ => text.Append(rune.ToString()),
            };
        }
        return text.Append('"').ToString();
    }

    private static void Actions(StringBuilder text, IReadOnlyList<string> actions)
    {
        text.Append("actions = [\n  # Pre-flop\n");
        var board = 0;
        var showing = false;
        foreach (var action in actions)
        {
            if (BoardCards(action) is { } dealt)
            {
                board += dealt;
                text.Append("  # ").Append(board switch { 3 => "Flop", 4 => "Turn", _ => "River" }).Append('\n');
            }
            else if (!showing && IsShowdown(action))
            {
                showing = true;
                text.Append("  # Showdown\n");
            }
            text.Append("  ").Append(Quote(action)).Append(",\n");
        }
        text.Append("]\n");
    }

    /// <summary>How many board cards a dealing action deals; null for any other action.</summary>
    private static int? BoardCards(string action)
    {
        const string prefix = PhhActions.Dealer + " " + PhhActions.DealBoard + " ";
        return action.StartsWith(prefix, StringComparison.Ordinal) ? (action.Length - prefix.Length) / 2 : null;
    }

    private static bool IsShowdown(string action) => action.Split(' ') is [_, PhhActions.ShowOrMuck, ..];

    private static void Field(StringBuilder text, string key, string value) => text.Append(key).Append(" = ").Append(value).Append('\n');

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Numbers(IEnumerable<long> values) => "[" + string.Join(", ", values.Select(Number)) + "]";
}
