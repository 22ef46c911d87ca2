using System.Globalization;

namespace Vantelo.Testing.HandHistory;

/// <summary>One action string of a hand-history file, taken apart: actor, action, arguments and the commentary after "#".</summary>
/// <param name="Player">The 0-based player index of a "pN" actor; null for the dealer "d".</param>
public sealed record PhhAction(int? Player, string Kind, IReadOnlyList<string> Arguments, string? Comment, string Text)
{
    public override string ToString() => Text;

    private static readonly HashSet<string> DealerKinds = ["dh", "db"];
    private static readonly HashSet<string> PlayerKinds = ["f", "cc", "cbr", "sm"];

    /// <summary>The player a hole-card deal goes to (0-based).</summary>
    public int? Target => Kind == "dh" ? PlayerIndex(Arguments[0]) : null;

    /// <summary>The cards of a deal or a show: "dh"'s second argument, "db"'s and "sm"'s first; none for a muck.</summary>
    public string? Cards => Kind switch
    {
        "dh" => Arguments[1],
        "db" or "sm" when Arguments.Count > 0 => Arguments[0],
        _ => null,
    };

    /// <summary>The total a "cbr" bets or raises to.</summary>
    public long? Amount => Kind == "cbr" ? long.Parse(Arguments[0], NumberStyles.None, CultureInfo.InvariantCulture) : null;

    /// <summary>Parses an action string; a <see cref="FormatException"/> for anything the notation does not allow.</summary>
    public static PhhAction Parse(string text, int players)
    {
        ArgumentNullException.ThrowIfNull(text);
        var original = text;
        string? comment = null;
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            comment = text[(hash + 1)..].Trim();
            text = text[..hash];
        }
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2)
        {
            throw new FormatException("'" + text + "' has no actor and action");
        }
        var args = words[2..];
        if (words[0] == "d")
        {
            if (!DealerKinds.Contains(words[1]))
            {
                throw new FormatException("the dealer cannot '" + words[1] + "'");
            }
            var dealsHole = words[1] == "dh";
            if (args.Length != (dealsHole ? 2 : 1) || (dealsHole && PlayerIndex(args[0]) >= players) || !IsCards(args[^1], dealsHole ? 2 : null))
            {
                throw new FormatException("'" + text + "' is no deal");
            }
            return new PhhAction(null, words[1], args, comment, original);
        }
        var player = PlayerIndex(words[0]);
        if (player >= players || !PlayerKinds.Contains(words[1]))
        {
            throw new FormatException("'" + text + "' is no player action");
        }
        var fits = words[1] switch
        {
            "cbr" => args.Length == 1 && long.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount > 0,
            "sm" => args.Length == 0 || (args.Length == 1 && IsCards(args[0], 2)),
            _ => args.Length == 0,
        };
        return fits ? new PhhAction(player, words[1], args, comment, original) : throw new FormatException("'" + text + "' has the wrong arguments");
    }

    /// <summary>Whether the text is cards written together (rank then lower-case suit, or "??"), of the given count when one is given.</summary>
    public static bool IsCards(string text, int? count = null)
    {
        if (text.Length == 0 || text.Length % 2 != 0 || (count is { } n && text.Length != 2 * n))
        {
            return false;
        }
        for (var i = 0; i < text.Length; i += 2)
        {
            var card = text.Substring(i, 2);
            if (card != "??" && !("23456789TJQKA".Contains(card[0], StringComparison.Ordinal) && "cdhs".Contains(card[1], StringComparison.Ordinal)))
            {
                return false;
            }
        }
        return true;
    }

    private static int PlayerIndex(string actor) =>
        actor.Length > 1 && actor[0] == 'p' && int.TryParse(actor.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n - 1
            : throw new FormatException("'" + actor + "' is no player");
}
