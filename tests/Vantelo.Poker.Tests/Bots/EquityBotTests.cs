/*
 * Pits seeded EquityBot players against each other over whole hold'em hands and checks that their
 * choices are legal, repeatable and in keeping with their styles. PlaySession is the shared path:
 * a seeded dealer shuffles, the hand offers the legal actions, the bot in that seat decides, the
 * choice is validated and then acted, until the hand is complete. The operation logs it returns
 * are what the session tests compare or hash. Two tests drive hands themselves, to rig the cards
 * or count actions by style, and the last one checks the preflop equity table directly.
 */
using Vantelo.Poker.Bots;
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;
using Vantelo.Poker.Tests.Hands;

namespace Vantelo.Poker.Tests.Bots;

public class EquityBotTests
{
    /// <summary>
    /// Crosses three table sizes with three style names, giving nine cases.
    /// </summary>
    public static TheoryData<int, string> TablesAndStyles()
    {
        var data = new TheoryData<int, string>();
        foreach (var seats in new[] { 2, 6, 9 })
        {
            foreach (var style in new[] { "tight-aggressive", "loose-passive", "mixed" })
            {
                data.Add(seats, style);
            }
        }

        return data;
    }

    /// <summary>
    /// Seats take styles in rotation, so a one-element array gives the whole table one style. Any
    /// name not listed falls through to the mixed table.
    /// </summary>
    private static BotStyle[] Styles(string name) => name switch
    {
        "tight-aggressive" => [BotStyle.TightAggressive],
        "loose-passive" => [BotStyle.LoosePassive],
        _ => [BotStyle.TightAggressive, BotStyle.LoosePassive, BotStyle.LooseAggressive],
    };

    /// <summary>
    /// Plays the hands in order and returns their logs joined into one list. Bots and dealer are
    /// made here from the seed, so two calls with equal arguments start from the same state.
    /// </summary>
    private static List<HandOperation> PlaySession(int seats, BotStyle[] styles, ulong seed, int hands)
    {
        // Seats count from 1, so the array has one extra bot at index 0 that never acts and a seat
        // number can index it directly. Each bot has its own seed. With three styles, seat 3 gets
        // styles[0] and seed + 3.
        var bots = Enumerable.Range(0, seats + 1).Select(i => new EquityBot(styles[i % styles.Length], seed + (ulong)i)).ToArray();
        var dealer = new SeededRandomSource(seed);
        var all = new List<HandOperation>();
        for (var h = 0; h < hands; h++)
        {
            var hand = new HoldemHand();
            // The button moves one seat per hand: with 6 seats, hands 0 to 5 use buttons 1 to 6,
            // then 1 again. Every hand starts from fresh stacks of 10,000, so no seat goes broke
            // during a session.
            hand.Reset(HandSetup.Full(seats, (h % seats) + 1, 50, 100, 10_000), Deck.Shuffled(dealer));
            while (!hand.IsComplete)
            {
                var turn = hand.GetLegalActions();
                var action = bots[turn.Seat].Decide(hand, turn);
                // Checked before acting, so an illegal choice fails here with its error named.
                Assert.Equal(ActionError.None, hand.Validate(turn.Seat, action));
                hand.Act(turn.Seat, action);
            }

            all.AddRange(hand.Log);
        }

        return all;
    }

    [Theory]
    [MemberData(nameof(TablesAndStyles))]
    public void BotsOnlyChooseLegalActionsAndFinishEveryHand(int seats, string style)
    {
        // The return itself shows that all 300 hands ended, as PlaySession loops until each one is
        // complete.
        var log = PlaySession(seats, Styles(style), 17, 300);

        // They play real poker: some hands see a flop, some are won by a bet, some reach a showdown.
        Assert.Contains(log, o => o.Kind == OperationKind.DealFlop);
        Assert.Contains(log, o => o.Kind == OperationKind.ShowHole);
        Assert.Contains(log, o => o.Kind is OperationKind.Bet or OperationKind.Raise);
        Assert.Contains(log, o => o.Kind == OperationKind.Fold);
    }

    [Fact]
    public void SameSeedsPlayTheSameHands()
    {
        var styles = Styles("mixed");
        // Compares the logs operation by operation. Bots carried over from the first session would
        // have moved on in their random sequences, so each call builds new ones.
        Assert.Equal(PlaySession(6, styles, 5, 50), PlaySession(6, styles, 5, 50));
        Assert.NotEqual(PlaySession(6, styles, 5, 50), PlaySession(6, styles, 6, 50));
    }

    // Challenges replay bots from their seeds, so a faster evaluator or sampler must not change a single decision: these
    // fingerprints of the seat actions of long sessions were taken before either was last reworked.
    [Theory]
    [InlineData(2, 0x02A6_87F2_B3CE_E273UL)]
    [InlineData(6, 0xA888_A502_D16B_453BUL)]
    [InlineData(9, 0x6B2A_66BA_B6DC_EA42UL)]
    public void DecisionsForASeedStayThoseOfEarlierBuilds(int seats, ulong fingerprint)
    {
        // An FNV-1a style hash, which takes in a whole 64-bit part at a time instead of a byte. It
        // depends on order, so the same actions in another sequence give another fingerprint.
        var hash = 0xCBF2_9CE4_8422_2325UL;
        foreach (var operation in PlaySession(seats, Styles("mixed"), 23, 400).Where(o => o.IsSeatAction))
        {
            foreach (var part in new[] { (long)operation.Kind, operation.Seat, operation.Amount })
            {
                // The product is meant to wrap at 64 bits. Adding, dropping or reordering a part
                // here changes all the expected fingerprints.
                hash = (hash ^ (ulong)part) * 0x100_0000_01B3UL;
            }
        }

        // Compared as hex text so a failure prints the value in the form the test data uses.
        Assert.Equal(fingerprint.ToString("X16"), hash.ToString("X16"));
    }

    [Theory]
    [InlineData("tight-aggressive")]
    [InlineData("loose-passive")]
    public void AcesNeverFoldBeforeTheFlopAndTheNutsNeverFoldOnTheRiver(string style)
    {
        // One bot serves all 50 rounds, so its random state moves on and the same spot is tried
        // with different rolls.
        var bot = new EquityBot(Styles(style)[0], 1);
        for (var i = 0; i < 50; i++)
        {
            var hand = new HoldemHand(HandSetup.Full(6, 6, 50, 100, 10_000), RiggedDeck.Deal("SK SQ SJ ST D2", "SA HA", "C7 D3"));
            // With the button on seat 6, seats 1 and 2 post the blinds and seat 3 opens. After the
            // three folds the turn comes to seat 1, which holds the aces.
            hand.Act(3, PlayerAction.Raise(400));
            hand.Act(4, PlayerAction.Fold);
            hand.Act(5, PlayerAction.Fold);
            hand.Act(6, PlayerAction.Fold);
            Assert.NotEqual(ActionKind.Fold, bot.Decide(hand, hand.GetLegalActions()).Kind);
        }

        // Seat 1 holds the royal flush on the river and faces a pot-sized bet.
        var river = new HoldemHand(HandSetup.Full(2, 2, 50, 100, 10_000), RiggedDeck.Deal("SK SQ SJ ST D2", "SA HA", "C7 D3"));
        // Heads-up the button, seat 2, acts first before the flop and seat 1 first on later
        // streets. The call and check close the betting with 100 from each, a pot of 200.
        river.Act(2, PlayerAction.Call);
        river.Act(1, PlayerAction.Check);
        // Checks through the flop and the turn, leaving the pot at 200 for the river bet to match.
        for (var street = 0; street < 2; street++)
        {
            river.Act(1, PlayerAction.Check);
            river.Act(2, PlayerAction.Check);
        }

        river.Act(1, PlayerAction.Check);
        river.Act(2, PlayerAction.Bet(200));
        Assert.NotEqual(ActionKind.Fold, bot.Decide(river, river.GetLegalActions()).Kind);
    }

    [Fact]
    public void StylesPlayTheirPartAndTheTightAggressiveOneWins()
    {
        // Six seats alternating tight-aggressive and loose-passive bots.
        BotStyle[] styles = [BotStyle.TightAggressive, BotStyle.LoosePassive];
        // Parity ties seat to style: even seats get styles[0], odd seats styles[1]. The counters
        // below are indexed by turn.Seat % 2 and rely on this.
        var bots = Enumerable.Range(0, 7).Select(i => new EquityBot(styles[i % 2], (ulong)i)).ToArray();
        var dealer = new SeededRandomSource(4);
        var voluntary = new int[2];
        var aggressive = new int[2];
        var calls = new int[2];
        var profit = new long[2];
        const int hands = 3000;
        for (var h = 0; h < hands; h++)
        {
            var hand = new HoldemHand();
            hand.Reset(HandSetup.Full(6, (h % 6) + 1, 50, 100, 10_000), Deck.Shuffled(dealer));
            var putIn = new bool[7];
            while (!hand.IsComplete)
            {
                var turn = hand.GetLegalActions();
                var action = bots[turn.Seat].Decide(hand, turn);
                var style = turn.Seat % 2;
                // Counts a seat once per hand, at its first call, bet or raise before the flop.
                // Posted blinds do not count, since no decision puts them in.
                if (hand.Board.Length == 0 && action.Kind != ActionKind.Fold && action.Kind != ActionKind.Check && !putIn[turn.Seat])
                {
                    putIn[turn.Seat] = true;
                    voluntary[style]++;
                }

                if (action.Kind is ActionKind.Bet or ActionKind.Raise)
                {
                    aggressive[style]++;
                }
                else if (action.Kind == ActionKind.Call)
                {
                    calls[style]++;
                }

                hand.Act(turn.Seat, action);
            }

            for (var s = 1; s <= 6; s++)
            {
                // Stacks restart at 10,000 each hand, so the difference is that hand's win or
                // loss: a seat ending on 10,300 adds 300 to its style.
                profit[s % 2] += hand.StackOf(s) - 10_000;
            }
        }

        // Index 0 holds the tight-aggressive seats (even), 1 the loose-passive ones.
        Assert.True(voluntary[1] > voluntary[0], $"hands played: tight {voluntary[0]}, loose {voluntary[1]}");
        // Compares bets and raises per call. At 300 to 100 for tight and 100 to 100 for loose, 3 >
        // 2 passes. The casts keep integer division from cutting the ratios short.
        Assert.True(aggressive[0] / (double)calls[0] > 2 * aggressive[1] / (double)calls[1], "tight bots bet and raise more for each call");
        Assert.True(profit[0] > 0 && profit[1] < 0, $"profit: tight {profit[0]}, loose {profit[1]}");
    }

    [Fact]
    public void PreflopEquityTableKnowsTheBasics()
    {
        var aces = new HoleCards(Card.Parse("SA"), Card.Parse("HA"));
        var kings = new HoleCards(Card.Parse("SK"), Card.Parse("HK"));
        var sevenTwo = new HoleCards(Card.Parse("S7"), Card.Parse("H2"));

        // The ranges are narrow enough to catch a wrong entry: aces win about 85% against one
        // random hand, seven-two offsuit about 35%.
        Assert.InRange(PreflopEquity.Of(aces, 1), 0.848, 0.856);
        Assert.InRange(PreflopEquity.Of(sevenTwo, 1), 0.340, 0.352);
        Assert.True(PreflopEquity.Of(aces, 1) > PreflopEquity.Of(kings, 1));
        Assert.True(PreflopEquity.Of(aces, 4) < PreflopEquity.Of(aces, 2));
        // Eight opponents must read the same figure as four, so a full table still gets an answer.
        Assert.Equal(PreflopEquity.Of(aces, 4), PreflopEquity.Of(aces, 8));
        // Runs over all 52 × 51 ordered pairs of different cards. They must fall into 13 pairs, 78
        // suited and 78 offsuit kinds, 169 in all.
        Assert.Equal(169, Enumerable.Range(0, 52).SelectMany(a => Enumerable.Range(0, 52).Where(b => b != a)
            .Select(b => PreflopEquity.KindOf(new HoleCards(new Card(a), new Card(b))))).Distinct().Count());
    }
}
