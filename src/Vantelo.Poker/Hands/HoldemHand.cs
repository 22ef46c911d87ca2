using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Pots;

namespace Vantelo.Poker.Hands;

/// <summary>One No-Limit Hold'em hand as a state machine: blinds, turns, betting rounds, community cards, showdown and payouts.</summary>
/// <remarks>
/// The hand does the dealer's chores itself (posting blinds, dealing streets, returning uncalled chips, paying pots) and
/// logs every step as a <see cref="HandOperation"/>; the seats' decisions come in through <see cref="Act"/>,
/// <see cref="TimeOut"/> and <see cref="Leave"/>. Every rule is asked the same way by servers, bots and tests:
/// <see cref="GetLegalActions"/> describes the turn, <see cref="Validate"/>/<see cref="CanAct"/> check an action, and
/// <see cref="Act"/> does it. Cards come from a recorded deal (see <see cref="DealPositions"/>), so a seat number always
/// receives the same cards of the same deal. Chips are whole <see cref="long"/> amounts. A logged hand is played again
/// whole with <see cref="Replay"/>, or state by state with <see cref="Reset"/> followed by one <see cref="Apply"/> per
/// operation. Not thread-safe: one hand belongs to one table.
/// <example>
/// <code>
/// var deal = RecordedDeal.Shuffle("h42", CryptoRandomSource.Shared);
/// var hand = new HoldemHand(HandSetup.Full(tableSize: 6, buttonSeat: 1, smallBlind: 50, bigBlind: 100, stack: 10_000), deal);
/// while (!hand.IsComplete)
/// {
///     var turn = hand.GetLegalActions();           // turn.Code is "call_raise", turn.Call 100, turn.MinAmount 200 ...
///     hand.Act(turn.Seat, PlayerAction.Call);      // or Fold, Check, Bet(n), Raise(n), AllIn
/// }
/// var result = hand.GetResult();                   // winners, amounts, best five cards and "handDetail" texts
/// </code>
/// </example>
/// </remarks>
public sealed partial class HoldemHand
{
    private const int Slots = SeatIds.MaxSeats + 1;

    private readonly bool[] dealt = new bool[Slots];
    private readonly bool[] folded = new bool[Slots];
    private readonly bool[] acted = new bool[Slots];
    private readonly bool[] gone = new bool[Slots];
    private readonly bool[] live = new bool[Slots];
    private readonly long[] startStack = new long[Slots];
    private readonly long[] stack = new long[Slots];
    private readonly long[] bet = new long[Slots];
    private readonly long[] contributed = new long[Slots];
    private readonly long[] won = new long[Slots];
    private readonly long[] returned = new long[Slots];
    private readonly long[] levelAtAction = new long[Slots];
    private readonly int[] strength = new int[Slots];
    private readonly Card[] cards = new Card[DealPositions.Used];
    private readonly Card[] board = new Card[5];
    private readonly Pot[] pots = new Pot[Slots];
    private readonly List<HandOperation> log = new(64);

    private HandSetup setup = null!;
    private int boardCount;
    private int potCount;
    private long currentBet;
    private long lastRaiseSize;

    /// <summary>Creates an empty hand to be started with <see cref="Reset"/>; lets simulations reuse one instance.</summary>
    public HoldemHand()
    {
    }

    /// <summary>Starts a hand: blinds are posted, hole cards dealt, and the first seat is to act.</summary>
    public HoldemHand(HandSetup setup, RecordedDeal deal)
    {
        ArgumentNullException.ThrowIfNull(deal);
        Reset(setup, deal.Cards);
        HandId = deal.HandId;
    }

    /// <summary>The hand id of the recorded deal, when the hand was started from one.</summary>
    public string? HandId { get; private set; }

    /// <summary>Who plays, the button and the blinds.</summary>
    public HandSetup Setup => setup;

    /// <summary>The betting round, or <see cref="HandPhase.Complete"/>.</summary>
    public HandPhase Phase { get; private set; }

    /// <summary>Whether the hand is over and paid.</summary>
    public bool IsComplete => Phase == HandPhase.Complete;

    /// <summary>The seat whose turn it is, or 0 when nobody is to act.</summary>
    public int Actor { get; private set; }

    /// <summary>The dealer button's seat.</summary>
    public int ButtonSeat => setup.ButtonSeat;

    /// <summary>The seat that posted the small blind (the button when heads-up).</summary>
    public int SmallBlindSeat { get; private set; }

    /// <summary>The seat that posted the big blind.</summary>
    public int BigBlindSeat { get; private set; }

    /// <summary>The highest bet of this round that others must match (the big blind before the flop, even when posted short).</summary>
    public long CurrentBet => currentBet;

    /// <summary>The size of the last full raise of this round (at least the big blind): the least a raise must add on top of a call.</summary>
    public long LastRaiseSize => lastRaiseSize;

    /// <summary>All chips put in so far, this round's bets included.</summary>
    public long Pot
    {
        get
        {
            var total = 0L;
            for (var s = 1; s < Slots; s++)
            {
                total += contributed[s];
            }

            return total;
        }
    }

    /// <summary>The chips of earlier rounds, without this round's bets.</summary>
    public long PotBeforeBets
    {
        get
        {
            var total = Pot;
            for (var s = 1; s < Slots; s++)
            {
                total -= bet[s];
            }

            return total;
        }
    }

    /// <summary>The community cards dealt so far (0, 3, 4 or 5).</summary>
    public ReadOnlySpan<Card> Board => board.AsSpan(0, boardCount);

    /// <summary>Whether the hand ended with every other seat folded, so no hand was shown ("pot-steal").</summary>
    public bool IsPotSteal { get; private set; }

    /// <summary>Whether the hand ended by comparing shown hands.</summary>
    public bool WentToShowdown { get; private set; }

    /// <summary>Every step of the hand in order.</summary>
    public IReadOnlyList<HandOperation> Log => log;

    /// <summary>Whether a seat was dealt into this hand.</summary>
    public bool IsDealt(int seat) => InRange(seat) && dealt[seat];

    /// <summary>Whether a dealt seat has folded (timing out and leaving fold too).</summary>
    public bool HasFolded(int seat) => InRange(seat) && folded[seat];

    /// <summary>Whether a dealt seat timed out or left during the hand.</summary>
    public bool HasLeft(int seat) => InRange(seat) && gone[seat];

    /// <summary>Whether a seat is still in the hand with no chips behind.</summary>
    public bool IsAllIn(int seat) => InRange(seat) && dealt[seat] && !folded[seat] && stack[seat] == 0;

    /// <summary>Chips behind: not yet put in.</summary>
    public long StackOf(int seat) => InRange(seat) ? stack[seat] : 0;

    /// <summary>The chips a seat started the hand with.</summary>
    public long StartStackOf(int seat) => InRange(seat) ? startStack[seat] : 0;

    /// <summary>The seat's bet in front of it in this round.</summary>
    public long BetOf(int seat) => InRange(seat) ? bet[seat] : 0;

    /// <summary>All chips the seat has put in during the hand (less any returned uncalled part).</summary>
    public long ContributionOf(int seat) => InRange(seat) ? contributed[seat] : 0;

    /// <summary>Chips the seat took from pots (0 until the hand is complete).</summary>
    public long WonBy(int seat) => InRange(seat) ? won[seat] : 0;

    /// <summary>Chips of the seat's bets that nobody matched and that went back to it.</summary>
    public long ReturnedTo(int seat) => InRange(seat) ? returned[seat] : 0;

    /// <summary>The seat's two hole cards.</summary>
    public HoleCards HoleOf(int seat)
    {
        if (!IsDealt(seat))
        {
            throw new ArgumentOutOfRangeException(nameof(seat), seat, "Seat was not dealt into this hand");
        }

        var at = DealPositions.HoleOf(seat);
        return new HoleCards(cards[at], cards[at + 1]);
    }

    /// <summary>The main and side pots derived from the contributions so far, main pot first.</summary>
    public ReadOnlySpan<Pot> Pots
    {
        get
        {
            for (var s = 0; s < Slots; s++)
            {
                live[s] = dealt[s] && !folded[s];
            }

            potCount = PotCalculator.Build(contributed, live, pots);
            return pots.AsSpan(0, potCount);
        }
    }

    /// <summary>The number of dealt seats that have not folded.</summary>
    public int SeatsInHand
    {
        get
        {
            var n = 0;
            for (var s = 1; s < Slots; s++)
            {
                if (dealt[s] && !folded[s])
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts (or restarts) the hand with a setup and a deck in deal order (at least the 23 cards a hand can use).</summary>
    /// <exception cref="ArgumentException">The setup cannot start a hand, or the deck is too short.</exception>
    public void Reset(HandSetup newSetup, ReadOnlySpan<Card> deck)
    {
        ArgumentNullException.ThrowIfNull(newSetup);
        if (newSetup.Problem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(newSetup));
        }

        if (deck.Length < DealPositions.Used)
        {
            throw new ArgumentException($"A deck needs at least {DealPositions.Used} cards", nameof(deck));
        }

        setup = newSetup;
        HandId = null;
        deck[..DealPositions.Used].CopyTo(cards);
        Array.Clear(dealt);
        Array.Clear(folded);
        Array.Clear(acted);
        Array.Clear(gone);
        Array.Clear(startStack);
        Array.Clear(stack);
        Array.Clear(bet);
        Array.Clear(contributed);
        Array.Clear(won);
        Array.Clear(returned);
        Array.Clear(levelAtAction);
        Array.Clear(strength);
        log.Clear();
        boardCount = 0;
        potCount = 0;
        Phase = HandPhase.Preflop;
        IsPotSteal = false;
        WentToShowdown = false;
        Actor = 0;

        // Indexed rather than foreach: an interface enumerator would allocate on every hand.
        for (var i = 0; i < setup.Seats.Count; i++)
        {
            var seat = setup.Seats[i];
            dealt[seat.Seat] = true;
            startStack[seat.Seat] = seat.Stack;
            stack[seat.Seat] = seat.Stack;
        }

        var headsUp = setup.Seats.Count == 2;
        SmallBlindSeat = headsUp ? setup.ButtonSeat : NextDealt(setup.ButtonSeat);
        BigBlindSeat = NextDealt(SmallBlindSeat);
        Post(SmallBlindSeat, setup.SmallBlind, OperationKind.PostSmallBlind);
        Post(BigBlindSeat, setup.BigBlind, OperationKind.PostBigBlind);
        currentBet = setup.BigBlind;
        lastRaiseSize = setup.BigBlind;

        for (int s = NextDealt(setup.ButtonSeat), n = 0; n < setup.Seats.Count; s = NextDealt(s), n++)
        {
            var hole = HoleOf(s);
            log.Add(new HandOperation(OperationKind.DealHole, s, First: hole.First, Second: hole.Second));
        }

        BeginTurns(headsUp ? SmallBlindSeat : NextDealt(BigBlindSeat));
    }

    private static bool InRange(int seat) => seat is >= 1 and < Slots;

    private void Post(int seat, long blind, OperationKind kind)
    {
        var amount = Math.Min(blind, stack[seat]);
        PutIn(seat, amount);
        log.Add(new HandOperation(kind, seat, amount, SeatBet: bet[seat], SeatStack: stack[seat]));
    }

    private void PutIn(int seat, long amount)
    {
        stack[seat] -= amount;
        bet[seat] += amount;
        contributed[seat] += amount;
    }

    private int NextDealt(int seat)
    {
        var s = seat;
        do
        {
            s = s % setup.TableSize + 1;
        }
        while (!dealt[s]);

        return s;
    }
}
