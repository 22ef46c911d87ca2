using Vantelo.Client.TableView;

namespace Vantelo.EndToEnd.Replay;

/// <summary>What a table view shows while a hand's winners are on: the board, every shown seat's stack, and the winners.</summary>
/// <remarks>The live table and a replay are watched the same way, frame by frame, so what they showed can be compared.</remarks>
internal sealed class TableProbe
{
    private readonly Dictionary<string, Shown> hands = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Shown> Hands => hands;

    /// <summary>What one hand showed at its end.</summary>
    public sealed record Shown(string Board, string Stacks, string Winners)
    {
        public override string ToString() => $"board [{Board}] stacks [{Stacks}] winners [{Winners}]";
    }

    /// <summary>Looks at <paramref name="display"/> once; while winners are shown, notes them under <paramref name="hand"/>.</summary>
    public void Watch(DisplayManager? display, string? hand)
    {
        if (display is null || hand is null)
        {
            return;
        }
        var winners = display.seatObjects.Where(s => s.Value.WinningTextHolder.Active).Select(s => s.Key).ToList();
        if (winners.Count == 0)
        {
            return;
        }
        var board = string.Join(" ", new[] { display.Flop1, display.Flop2, display.Flop3, display.TurnCard, display.RiverCard }.Where(c => c.ShowsPicture).Select(c => c.card));
        var stacks = string.Join(" ", display.seatObjects.Where(s => s.Value.Element.Active).OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Key + "=" + s.Value.PlayerStack.Content));
        var seen = hands.TryGetValue(hand, out var before) ? before.Winners.Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
        var all = string.Join(" ", seen.Concat(winners).Distinct().Order(StringComparer.Ordinal));
        hands[hand] = new Shown(board, stacks, all);
    }
}
