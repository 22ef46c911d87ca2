using Vantelo.Poker.Bots;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Tests.Bots;

public class BotChoiceTests
{
    // A bot's estimate stops once the lowest and highest equity it can still reach give the same move; that is only sound
    // if every equity between them gives it too. Checked on a fine grid for many spots, rolls and styles.
    [Fact]
    public void EqualMovesAtTwoEquitiesMeanTheSameMoveBetweenThem()
    {
        BotStyle[] styles = [BotStyle.TightAggressive, BotStyle.LoosePassive, BotStyle.LooseAggressive];
        var random = new SeededRandomSource(77);
        var spots = 0;
        for (var h = 0; h < 300; h++)
        {
            var hand = new HoldemHand();
            hand.Reset(HandSetup.Full(6, 1 + (h % 6), 50, 100, 2_000 + (h * 37)), Deck.Shuffled(random));
            while (!hand.IsComplete)
            {
                var legal = hand.GetLegalActions();
                var choice = new BotChoice(
                    styles[h % 3], legal, hand.Pot, opening: random.NextDouble() < 0.3, 1 + random.NextInt(5), random.NextDouble() < 0.5 ? 0.04 : 0, random.NextDouble());
                var moves = Enumerable.Range(0, 201).Select(i => choice.For(i / 200.0)).ToArray();

                // changes[i]: how often the move changes on the grid up to point i.
                var changes = new int[moves.Length];
                for (var i = 1; i < moves.Length; i++)
                {
                    changes[i] = changes[i - 1] + (moves[i] == moves[i - 1] ? 0 : 1);
                }

                for (var low = 0; low < moves.Length; low += 7)
                {
                    for (var high = low; high < moves.Length; high += 5)
                    {
                        Assert.True(!choice.Settled(low / 200.0, high / 200.0) || changes[high] == changes[low]);
                    }
                }

                Assert.Equal(moves[0] == moves[^1], choice.IgnoresEquity);
                spots++;
                hand.Act(legal.Seat, legal.CanCheck ? PlayerAction.Check : PlayerAction.Call);
            }
        }

        Assert.True(spots > 1000);
    }
}
