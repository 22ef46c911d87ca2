using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Hands;

/// <summary>Decks with chosen hole cards and board; every other place gets the unused cards in id order.</summary>
internal static class RiggedDeck
{
    /// <summary>A deck from "seat:codes" pairs, e.g. ("SA SK", "H2 D7") for seats 1 and 2, and a board like "C2 C3 C4 D9 HT".</summary>
    public static Card[] Of(string board, params string[] holes)
    {
        var deck = new Card?[Card.Count];
        for (var seat = 1; seat <= holes.Length; seat++)
        {
            if (holes[seat - 1].Length == 0)
            {
                continue;
            }

            var codes = holes[seat - 1].Split(' ');
            deck[DealPositions.HoleOf(seat)] = Card.Parse(codes[0]);
            deck[DealPositions.HoleOf(seat) + 1] = Card.Parse(codes[1]);
        }

        var boardCodes = board.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < boardCodes.Length; i++)
        {
            deck[DealPositions.Flop + i] = Card.Parse(boardCodes[i]);
        }

        var used = deck.Where(c => c.HasValue).Select(c => c!.Value).ToHashSet();
        var rest = new Queue<Card>(Card.All.Where(c => !used.Contains(c)));
        return deck.Select(c => c ?? rest.Dequeue()).ToArray();
    }

    public static RecordedDeal Deal(string board, params string[] holes) => RecordedDeal.FromCards("test", Of(board, holes));
}
