/*
 * Plays complete hands between bots, timing the hand logic and the bots' decisions together. Setup
 * builds the bots and setups, then both its warm-up and the benchmark run through Play, which
 * reuses one hand and one deck.
 */
using BenchmarkDotNet.Attributes;
using Vantelo.Poker.Bots;
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;

namespace Vantelo.Benchmarks.Poker;

/// <summary>Full bot-only hands per second (one core), with the allocations of a hand once everything is warm.</summary>
[MemoryDiagnoser]
public class BotHandBenchmarks
{
    private const int HandsPerInvoke = 1000;

    private readonly HoldemHand hand = new();
    private readonly SeededRandomSource dealer = new(1);
    private readonly Card[] deck = Deck.Ordered();
    private HandSetup[] setups = [];
    private EquityBot[] bots = [];
    private int button;

    [Params(2, 6, 9)]
    public int Seats { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BotStyle[] styles = [BotStyle.TightAggressive, BotStyle.LoosePassive, BotStyle.LooseAggressive];
        // One more than Seats, so turn.Seat can index the array directly up to Seats itself;
        // styles repeat every three, so index 4 gets styles[1], LoosePassive.
        bots = Enumerable.Range(0, Seats + 1).Select(i => new EquityBot(styles[i % styles.Length], (ulong)i)).ToArray();
        setups = Enumerable.Range(1, Seats).Select(b => HandSetup.Full(Seats, b, 50, 100, 10_000)).ToArray();
        Play(200);
    }

    [Benchmark(OperationsPerInvoke = HandsPerInvoke)]
    public long BotOnlyHands() => Play(HandsPerInvoke);

    private long Play(int count)
    {
        var actions = 0L;
        for (var h = 0; h < count; h++)
        {
            Deck.Shuffle(deck, dealer);
            // Advances before use and carries over between calls: with two setups the order is 1,
            // 0, 1.
            button = (button + 1) % setups.Length;
            hand.Reset(setups[button], deck);
            while (!hand.IsComplete)
            {
                var turn = hand.GetLegalActions();
                hand.Act(turn.Seat, bots[turn.Seat].Decide(hand, turn));
                actions++;
            }
        }

        // Counts decisions, not hands.
        return actions;
    }
}
