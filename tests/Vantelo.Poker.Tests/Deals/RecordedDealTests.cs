/*
 * Checks how a shuffled deck is written as text, read back and stored per hand id. The first tests
 * send a seeded deal through ToText and Parse and then feed in broken decks. The dealing book test
 * shares one random source across its calls, so later shuffles start from an advanced state. The
 * last theory pins the seat ids that HandSeatId appends to a hand id.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Deals;

public class RecordedDealTests
{
    [Fact]
    public void TextFormRoundTripsAndKeepsEverySeatsCards()
    {
        var deal = RecordedDeal.Shuffle("h77", new SeededRandomSource(3));
        var text = deal.ToText();

        Assert.Equal(104, text.Length);
        var again = RecordedDeal.Parse("h77", text);
        Assert.Equal(deal.Cards.ToArray(), again.Cards.ToArray());
        // Seat n holds cards 2(n - 1) and the one after it, so seat 3 has indices 4 and 5; nine
        // seats fill 0 to 17, which is why the board starts at 18.
        Assert.Equal(new HoleCards(deal.Cards[4], deal.Cards[5]), again.HoleOf(3));
        Assert.Equal(deal.Cards.Slice(18, 5).ToArray(), again.Board.ToArray());
        Assert.Equal("h77s3", again.HandSeatId(3));
    }

    [Theory]
    [InlineData("C2")]
    [InlineData("too short")]
    public void TextThatIsNotADeckIsRejected(string text)
    {
        Assert.Throws<FormatException>(() => RecordedDeal.Parse("h", text));
    }

    [Fact]
    public void DuplicateOrBadCodesAreRejected()
    {
        var text = Deck.Ordered().Aggregate("", (s, c) => s + c.Code);
        Assert.Throws<FormatException>(() => RecordedDeal.Parse("h", "C2" + text[2..100] + "C2"));
        // The length stays at 104 characters, so the lower-case suit is what makes this text fail.
        Assert.Throws<FormatException>(() => RecordedDeal.Parse("h", "c2" + text[2..]));
        Assert.Throws<ArgumentException>(() => RecordedDeal.FromCards("h", Deck.Ordered().AsSpan(0, 51)));
    }

    [Fact]
    public void FirstCommitOfAHandIdWinsSoADealIsNeverReshuffled()
    {
        var book = new InMemoryDealBook();
        var random = new SeededRandomSource(5);
        var first = book.GetOrShuffle("h1", random);
        var second = book.GetOrShuffle("h1", random);
        // Commit hands back the deal already stored under h1, not the new one passed in, so
        // callers must go on with the returned deal.
        var rival = book.Commit(RecordedDeal.Shuffle("h1", random));

        Assert.Same(first, second);
        Assert.Same(first, rival);
        Assert.Equal(1, book.Count);
        Assert.True(book.TryGet("h1", out var stored));
        Assert.Same(first, stored);
    }

    [Theory]
    [InlineData(1, "s1")]
    [InlineData(9, "s9")]
    public void SeatIdsAndHandSeatIds(int seat, string id)
    {
        Assert.Equal(id, SeatIds.Of(seat));
        Assert.Equal(seat, SeatIds.NumberOf(id));
        Assert.Equal("abc" + id, SeatIds.HandSeatId("abc", seat));
        // NumberOf answers 0 for text that is not a seat id, while Of throws for a number above 9.
        Assert.Equal(0, SeatIds.NumberOf("s0"));
        Assert.Equal(0, SeatIds.NumberOf("S1"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SeatIds.Of(10));
    }
}
