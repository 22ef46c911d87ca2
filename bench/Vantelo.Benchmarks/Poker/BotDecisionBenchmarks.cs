using BenchmarkDotNet.Attributes;
using Vantelo.Poker.Bots;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;

namespace Vantelo.Benchmarks.Poker;

/// <summary>
/// One equity bot decision after the flop, on the turn and on the river of a six-seat hand that everyone has called to
/// that street: the cost and the allocations of a single decision, the figure the allocation budget holds.
/// </summary>
[MemoryDiagnoser]
public class BotDecisionBenchmarks
{
    private const int DecisionsPerInvoke = 1000;

    private readonly EquityBot bot = new(BotStyle.TightAggressive, 3);
    private HoldemHand hand = null!;
    private LegalActions turn;

    /// <summary>Board cards showing: 3 (flop), 4 (turn) or 5 (river).</summary>
    [Params(3, 4, 5)]
    public int Board { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        hand = new HoldemHand();
        hand.Reset(HandSetup.Full(6, 1, 50, 100, 10_000), Deck.Shuffled(new SeededRandomSource(9)));
        while (hand.Board.Length < Board)
        {
            var legal = hand.GetLegalActions();
            hand.Act(legal.Seat, legal.CanCheck ? PlayerAction.Check : PlayerAction.Call);
        }

        turn = hand.GetLegalActions();
        Decisions();
    }

    [Benchmark(OperationsPerInvoke = DecisionsPerInvoke)]
    public int Decisions()
    {
        var bets = 0;
        for (var i = 0; i < DecisionsPerInvoke; i++)
        {
            bets += bot.Decide(hand, turn).Kind == ActionKind.Fold ? 0 : 1;
        }

        return bets;
    }
}
