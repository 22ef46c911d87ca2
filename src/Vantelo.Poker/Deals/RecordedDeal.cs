using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Deals;

/// <summary>One dealt deck named by its hand id: dealing it again anywhere gives every seat number the same cards.</summary>
/// <remarks>The text form is the 52 card codes concatenated in deck order (104 characters).</remarks>
public sealed class RecordedDeal
{
    private readonly Card[] cards;

    private RecordedDeal(string handId, Card[] cards)
    {
        HandId = handId;
        this.cards = cards;
    }

    /// <summary>The hand id that names this deal.</summary>
    public string HandId { get; }

    /// <summary>The 52 cards in deck order.</summary>
    public ReadOnlySpan<Card> Cards => cards;

    /// <summary>The five community cards: flop, turn, river.</summary>
    public ReadOnlySpan<Card> Board => cards.AsSpan(DealPositions.Flop, 5);

    /// <summary>Records a freshly shuffled deck under a hand id.</summary>
    public static RecordedDeal Shuffle(string handId, IRandomSource random)
    {
        ArgumentException.ThrowIfNullOrEmpty(handId);
        return new RecordedDeal(handId, Deck.Shuffled(random));
    }

    /// <summary>Records a given deck order; it must hold each of the 52 cards exactly once.</summary>
    /// <exception cref="ArgumentException">The cards are not a full deck.</exception>
    public static RecordedDeal FromCards(string handId, ReadOnlySpan<Card> deck)
    {
        ArgumentException.ThrowIfNullOrEmpty(handId);
        if (deck.Length != Card.Count)
        {
            throw new ArgumentException($"A deal needs {Card.Count} cards, got {deck.Length}", nameof(deck));
        }

        var seen = 0UL;
        foreach (var card in deck)
        {
            var bit = 1UL << card.Id;
            if ((seen & bit) != 0)
            {
                throw new ArgumentException($"Card {card.Code} appears twice in the deal", nameof(deck));
            }

            seen |= bit;
        }

        return new RecordedDeal(handId, deck.ToArray());
    }

    /// <summary>Reads a deal from its text form.</summary>
    /// <exception cref="FormatException">The text is not 52 distinct card codes.</exception>
    public static RecordedDeal Parse(string handId, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length != Card.Count * 2)
        {
            throw new FormatException($"A recorded deal is {Card.Count * 2} characters of card codes, got {text.Length}");
        }

        var deck = new Card[Card.Count];
        for (var i = 0; i < deck.Length; i++)
        {
            if (!Card.TryParse(text.AsSpan(i * 2, 2), out deck[i]))
            {
                throw new FormatException($"\"{text.Substring(i * 2, 2)}\" at position {i} is not a card code");
            }
        }

        try
        {
            return FromCards(handId, deck);
        }
        catch (ArgumentException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>The hole cards dealt to a seat number (1 to 9).</summary>
    public HoleCards HoleOf(int seatNumber)
    {
        var at = DealPositions.HoleOf(seatNumber);
        return new HoleCards(cards[at], cards[at + 1]);
    }

    /// <summary>The <c>handSeatID</c> of a seat of this deal.</summary>
    public string HandSeatId(int seatNumber) => SeatIds.HandSeatId(HandId, seatNumber);

    /// <summary>The text form: the 52 codes concatenated.</summary>
    public string ToText() => string.Create(Card.Count * 2, cards, static (span, deck) =>
    {
        for (var i = 0; i < deck.Length; i++)
        {
            deck[i].Code.AsSpan().CopyTo(span[(i * 2)..]);
        }
    });

    /// <summary>The hand id.</summary>
    public override string ToString() => HandId;
}
