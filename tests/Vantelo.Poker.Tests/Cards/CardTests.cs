/*
 * Checks that two-character card codes convert to rank, suit and id and back, using known samples,
 * a round trip over Card.All, and malformed text that TryParse and Parse must both refuse.
 */
using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Tests.Cards;

public class CardTests
{
    /// <summary>
    /// The ids follow rank × 4 + suit, counting two as rank 0 and clubs, diamonds, hearts, spades
    /// as 0 to 3, so HT is 8 × 4 + 2 = 34.
    /// </summary>
    [Theory]
    [InlineData("C2", Rank.Two, Suit.Clubs, 0)]
    [InlineData("S2", Rank.Two, Suit.Spades, 3)]
    [InlineData("HT", Rank.Ten, Suit.Hearts, 34)]
    [InlineData("DJ", Rank.Jack, Suit.Diamonds, 37)]
    [InlineData("SA", Rank.Ace, Suit.Spades, 51)]
    public void CodesMapToRankSuitAndId(string code, Rank rank, Suit suit, int id)
    {
        var card = Card.Parse(code);

        Assert.Equal(rank, card.Rank);
        Assert.Equal(suit, card.Suit);
        Assert.Equal(id, card.Id);
        Assert.Equal(code, card.Code);
        Assert.Equal(card, new Card(rank, suit));
    }

    [Fact]
    public void AllFiftyTwoCodesRoundTrip()
    {
        var codes = Card.All.Select(c => c.Code).ToArray();

        Assert.Equal(52, codes.Distinct(StringComparer.Ordinal).Count());
        Assert.All(codes, code => Assert.Equal(code, Card.Parse(code).ToString()));
        Assert.Equal("C2", codes.Order(StringComparer.Ordinal).First());
        // Max compares cards, not text: in ordinal text order the last code would be ST, because T
        // sorts after A.
        Assert.Equal("SA", Card.All.Max().Code);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("c2")]
    [InlineData("Sa")]
    [InlineData("2C")]
    [InlineData("S1")]
    [InlineData("S10")]
    [InlineData("X2")]
    [InlineData("SAK")]
    [InlineData(" SA")]
    public void AnythingElseIsRejected(string? code)
    {
        Assert.False(Card.TryParse(code, out _));
        var error = Assert.Throws<FormatException>(() => Card.Parse(code));
        Assert.Contains("is not a card code", error.Message, StringComparison.Ordinal);
    }
}
