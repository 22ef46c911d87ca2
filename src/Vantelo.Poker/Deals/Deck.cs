using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Deals;

/// <summary>Building and shuffling decks.</summary>
public static class Deck
{
    /// <summary>A new array with the 52 cards in id order.</summary>
    public static Card[] Ordered()
    {
        var cards = new Card[Card.Count];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = new Card(i);
        }

        return cards;
    }

    /// <summary>A freshly shuffled deck of 52 cards.</summary>
    public static Card[] Shuffled(IRandomSource random)
    {
        var cards = Ordered();
        Shuffle(cards, random);
        return cards;
    }

    /// <summary>Shuffles the cards in place (Fisher–Yates: every order equally likely given a uniform source).</summary>
    public static void Shuffle(Span<Card> cards, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (var i = cards.Length - 1; i > 0; i--)
        {
            var j = random.NextInt(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }
}
