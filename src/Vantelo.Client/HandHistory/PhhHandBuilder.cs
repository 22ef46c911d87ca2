using Vantelo.Client.Replay;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.HandHistory;

/// <summary>Turns a stored gamelog into a <see cref="PhhHand"/> as one player saw it: his own hole cards, the board, and what was shown.</summary>
/// <remarks>
/// The players are the seats of the "joining" messages before "startgame" (with the blinds and anybody who acts), in
/// positional order from the seat after the dealer. Chips are followed from the reported stacks, and the finishing
/// stacks must hold as many chips as the starting ones; a log that does not add up is refused rather than exported as
/// a different hand.
/// </remarks>
internal sealed partial class PhhHandBuilder
{
    private readonly List<string> actions = [];
    private readonly int[] order;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly long[] starting;
    private readonly long[] stacks;
    private readonly long[] bets;
    private readonly bool[] folded;
    private readonly IReadOnlyDictionary<string, HoleCards> shown;
    private long currentBet;
    private int? aggressor;
    private int street;
    private bool shownDown;

    private PhhHandBuilder(int[] order, IReadOnlyDictionary<string, HoleCards> shown)
    {
        this.order = order;
        for (var i = 0; i < order.Length; i++)
        {
            indexOf[order[i]] = i;
        }
        starting = new long[order.Length];
        stacks = new long[order.Length];
        bets = new long[order.Length];
        folded = new bool[order.Length];
        this.shown = shown;
    }

    /// <summary>The hand of the gamelog as the player at <paramref name="viewerSeat"/> saw it.</summary>
    /// <param name="viewerHole">His hole cards; none writes them as unknown.</param>
    /// <exception cref="HandExportException">The log is no complete hand, does not add up, or the player was not dealt in.</exception>
    public static PhhHand Build(TreeValue? gamelog, string viewerSeat, HoleCards? viewerHole, HandFacts facts)
    {
        var entries = Gamelog.SortGameLog(gamelog).Values.Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().Select(e => e.Message).ToList();
        var startAt = entries.FindIndex(m => m is StartGameMessage);
        if (startAt < 0)
        {
            throw new HandExportException("the log has no start of a hand");
        }
        var start = (StartGameMessage)entries[startAt];
        var hand = entries.Skip(startAt + 1).ToList();
        var end = hand.OfType<GameOverMessage>().FirstOrDefault() ?? throw new HandExportException("the log has no end of the hand");
        var names = Seated(entries.Take(startAt));
        var order = Order(start, names.Keys.Concat(hand.OfType<CurrentNextMessage>().Select(m => m.Current).OfType<TurnAction>().Select(c => SeatNumber(c.Seat))));
        var builder = new PhhHandBuilder(order, end.Hole ?? new Dictionary<string, HoleCards>());
        if (!builder.indexOf.TryGetValue(SeatId.NumberOf(viewerSeat), out var hero))
        {
            throw new HandExportException("the player was not dealt in");
        }
        builder.Post(start);
        for (var i = 0; i < order.Length; i++)
        {
            builder.actions.Add(PhhActions.DealtHole(i, i == hero && viewerHole is { } own ? PhhCards.Of(own.C1, own.C2) : PhhCards.UnknownHole));
        }
        foreach (var message in hand)
        {
            if (message is CurrentNextMessage { Current: { } current })
            {
                builder.Act(current);
            }
            else if (message is NewRoundMessage round)
            {
                builder.Deal(round);
            }
            else if (message is GameOverMessage)
            {
                break;
            }
        }
        var finishing = builder.Finish(end);
        // Positional order puts the small blind first and the big blind second; heads-up the big blind is first, but the
        // format applies the forced bets reversed there, so the list reads [small, big] in both cases.
        var blinds = new long[order.Length];
        blinds[0] = start.SmallBlind.Bet;
        blinds[1] = start.BigBlind.Bet;
        return new PhhHand(
            new long[order.Length],
            blinds,
            start.BigBlind.Bet,
            builder.starting,
            builder.actions,
            [.. order.Select(n => names.TryGetValue(n, out var name) ? name : SeatId.Of(n))],
            order,
            Math.Max(facts.TableSize, order.Max()),
            finishing)
        {
            Hand = facts.HandId ?? start.HandId,
            Timestamp = facts.Timestamp,
            RecordId = facts.RecordId,
            Hero = hero,
        };
    }

    /// <summary>Who sits where when the hand starts, from the seat messages before it.</summary>
    private static Dictionary<int, string> Seated(IEnumerable<GameMessage> before)
    {
        var seats = new Dictionary<int, string>();
        foreach (var message in before)
        {
            switch (message)
            {
                case JoiningMessage joining:
                    seats[SeatNumber(joining.Seat)] = joining.Player.Display;
                    break;
                case SettingOutMessage { Joining: { } next } taken:
                    seats[SeatNumber(taken.Seat)] = next.Display;
                    break;
                case SettingOutMessage gone:
                    seats.Remove(SeatNumber(gone.Seat));
                    break;
                case LeavingMessage left:
                    seats.Remove(SeatNumber(left.Seat));
                    break;
            }
        }
        return seats;
    }

    /// <summary>The dealt seats in the file's order: from the seat after the dealer round to the dealer.</summary>
    private static int[] Order(StartGameMessage start, IEnumerable<int> seats)
    {
        var dealer = SeatNumber(start.Dealer);
        var small = SeatNumber(start.SmallBlind.Seat);
        var big = SeatNumber(start.BigBlind.Seat);
        var order = seats.Append(small).Append(big).Append(dealer).Distinct().OrderBy(n => n > dealer ? n - dealer : n - dealer + SeatId.MaxSeats + 1).ToArray();
        var blindsInPlace = order.Length == 2 ? order[1] == small && order[0] == big : order.Length > 2 && order[0] == small && order[1] == big;
        if (!blindsInPlace)
        {
            throw new HandExportException("the blinds are not posted from the positions after the button");
        }
        return order;
    }

    private static int SeatNumber(string seat) =>
        SeatId.NumberOf(seat) is var n and > 0 ? n : throw new HandExportException("'" + seat + "' is not a seat");

    private int Index(string seat) =>
        indexOf.TryGetValue(SeatNumber(seat), out var index) ? index : throw new HandExportException("seat " + seat + " acts but was not dealt in");
}
