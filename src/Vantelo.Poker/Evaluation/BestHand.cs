using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Evaluation;

/// <summary>A hand's best five cards, their strength and the description shown to players.</summary>
/// <remarks>
/// The five cards are in showing order: the largest group first (four, three, pair), then by rank from the top; a
/// five-high straight shows its ace last. Among equal five-card choices, the earliest in the given cards is taken.
/// </remarks>
public sealed record BestHand(HandStrength Strength, IReadOnlyList<Card> Cards, string Detail)
{
    /// <summary>The class of the best five.</summary>
    public HandClass Class => Strength.Class;

    /// <summary>Finds the best five of five to seven distinct cards.</summary>
    public static BestHand Find(ReadOnlySpan<Card> cards)
    {
        if (cards.Length is < 5 or > 7)
        {
            throw new ArgumentException($"A hand has five to seven cards, got {cards.Length}", nameof(cards));
        }

        Span<int> chosen = stackalloc int[5];
        Span<int> best = stackalloc int[5];
        var bestValue = -1;
        var n = cards.Length;
        for (var a = 0; a < n; a++)
        {
            for (var b = a + 1; b < n; b++)
            {
                for (var c = b + 1; c < n; c++)
                {
                    for (var d = c + 1; d < n; d++)
                    {
                        for (var e = d + 1; e < n; e++)
                        {
                            var value = HandEvaluator.Evaluate(cards[a].Id, cards[b].Id, cards[c].Id, cards[d].Id, cards[e].Id);
                            if (value > bestValue)
                            {
                                bestValue = value;
                                best[0] = a;
                                best[1] = b;
                                best[2] = c;
                                best[3] = d;
                                best[4] = e;
                            }
                        }
                    }
                }
            }
        }

        var five = new Card[5];
        for (var i = 0; i < 5; i++)
        {
            five[i] = cards[best[i]];
        }

        var strength = new HandStrength(bestValue);
        ShowingOrder(five, strength.Class);
        return new BestHand(strength, five, HandDescription.Of(strength.Class, five));
    }

    /// <summary>Finds the best five of two hole cards and three to five community cards.</summary>
    public static BestHand Find(HoleCards hole, ReadOnlySpan<Card> board)
    {
        Span<Card> all = stackalloc Card[7];
        all[0] = hole.First;
        all[1] = hole.Second;
        board.CopyTo(all[2..]);
        return Find(all[..(board.Length + 2)]);
    }

    private static void ShowingOrder(Card[] five, HandClass handClass)
    {
        Span<int> counts = stackalloc int[13];
        foreach (var card in five)
        {
            counts[(int)card.Rank]++;
        }

        var rankCounts = counts.ToArray();
        Array.Sort(five, (x, y) =>
        {
            var byCount = rankCounts[(int)y.Rank].CompareTo(rankCounts[(int)x.Rank]);
            return byCount != 0 ? byCount : y.Id.CompareTo(x.Id);
        });

        if (handClass is HandClass.Straight or HandClass.StraightFlush && five[0].Rank == Rank.Ace && five[1].Rank == Rank.Five)
        {
            var ace = five[0];
            Array.Copy(five, 1, five, 0, 4);
            five[4] = ace;
        }
    }
}
