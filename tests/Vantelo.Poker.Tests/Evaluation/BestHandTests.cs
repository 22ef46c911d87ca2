/*
 * Checks which five cards BestHand picks, in what order, and how it names them. The main theory
 * also ties BestHand to HandEvaluator, which must give the same strength for the same cards. The
 * other tests fix the range of strength values that belongs to a class and the card counts that
 * are refused.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class BestHandTests
{
    /// <summary>
    /// Cards that form the class come first, then kickers from high to low, and equal ranks run
    /// spades, hearts, diamonds, clubs. In a five-high straight the ace counts low and goes last.
    /// With two threes of a kind, the lower one supplies the pair: kings and nines give SK HK CK S9
    /// D9. A third pair is dropped when a higher kicker exists, as with the ace beside jacks and
    /// fours.
    /// </summary>
    [Theory]
    [InlineData("SA SK SQ SJ ST D2 C3", HandClass.StraightFlush, "Royal flush", "SA SK SQ SJ ST")]
    [InlineData("H5 H4 H3 H2 HA HK C9", HandClass.StraightFlush, "Straight flush, five high", "H5 H4 H3 H2 HA")]
    [InlineData("DQ CQ HQ SQ D2 C3 H4", HandClass.FourOfAKind, "Four of a kind, queens", "SQ HQ DQ CQ H4")]
    [InlineData("SK HK CK D9 S9 C9 H2", HandClass.FullHouse, "Full house, kings over nines", "SK HK CK S9 D9")]
    [InlineData("CA C9 C7 C4 C2 DK HQ", HandClass.Flush, "Flush, ace high", "CA C9 C7 C4 C2")]
    [InlineData("DT C9 H8 S7 D6 C5 HA", HandClass.Straight, "Straight, ten high", "DT C9 H8 S7 D6")]
    [InlineData("DA C2 H3 S4 D5 CK HK", HandClass.Straight, "Straight, five high", "D5 S4 H3 C2 DA")]
    [InlineData("S7 H7 D7 CK D2 H4 S9", HandClass.ThreeOfAKind, "Three of a kind, sevens", "S7 H7 D7 CK S9")]
    [InlineData("SJ HJ D4 C4 CA D3 H3", HandClass.TwoPair, "Two pair, jacks and fours", "SJ HJ D4 C4 CA")]
    [InlineData("S8 H8 CA DK H4 S3 C2", HandClass.OnePair, "Pair of eights", "S8 H8 CA DK H4")]
    [InlineData("SK HJ C9 D7 H5 S3 C2", HandClass.HighCard, "High card, king", "SK HJ C9 D7 H5")]
    [InlineData("SK HJ C9 D7 H5", HandClass.HighCard, "High card, king", "SK HJ C9 D7 H5")]
    public void BestFiveAreChosenOrderedAndDescribed(string codes, HandClass handClass, string detail, string five)
    {
        var cards = codes.Split(' ').Select(Card.Parse).ToArray();

        var best = BestHand.Find(cards);

        Assert.Equal(handClass, best.Class);
        Assert.Equal(detail, best.Detail);
        Assert.Equal(five, string.Join(' ', best.Cards.Select(c => c.Code)));
        Assert.Equal(HandEvaluator.Evaluate(cards), best.Strength);
    }

    /// <summary>
    /// Strengths rise with the hand and the ranges adjoin: high card has 1287 - 10 = 1277 values,
    /// and one pair has 13 × 220 = 2860, so it runs from 1278 to 4137. Straights and straight
    /// flushes have ten values each, one per top card.
    /// </summary>
    [Theory]
    [InlineData(HandClass.HighCard, 1, 1277)]
    [InlineData(HandClass.OnePair, 1278, 4137)]
    [InlineData(HandClass.Straight, 5854, 5863)]
    [InlineData(HandClass.StraightFlush, 7453, 7462)]
    public void ClassesCoverTheirDocumentedValues(HandClass handClass, int first, int last)
    {
        Assert.Equal(first, HandStrength.FirstOf(handClass));
        Assert.Equal(last, HandStrength.LastOf(handClass));
        Assert.Equal(handClass, new HandStrength(first).Class);
        Assert.Equal(handClass, new HandStrength(last).Class);
    }

    [Fact]
    public void WrongCardCountsAreRefused()
    {
        var four = Card.All.Take(4).ToArray();
        Assert.Throws<ArgumentException>(() => HandEvaluator.Evaluate(four));
        Assert.Throws<ArgumentException>(() => BestHand.Find(Card.All.Take(8).ToArray()));
    }
}
