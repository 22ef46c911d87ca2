using Vantelo.GameServer.Bots;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Bots;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;
using Vantelo.Poker.Scoring;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using ProtocolHole = Vantelo.Protocol.Table.HoleCards;

namespace Vantelo.GameServer.ProHands;

/// <summary>Plays a recorded pro hand on the server alone, the pro's seat by a bot too, and writes the game stream a table would have written.</summary>
/// <remarks>
/// This is how the house pros play: their practice records seed the pools and their side of a challenge is theirs
/// from the start. Every seat plays a <see cref="DuplicateBot"/>, so a person who later plays the pro's seat as the
/// pro did meets exactly the same play of the others. The messages are the ones a live table writes for the same
/// actions (the stream checker reads both), stamped as if each decision took the bots' thinking time.
/// </remarks>
public static class ProHandPlayer
{
    /// <summary>The style the house pros play with: few hands, played hard.</summary>
    public static BotStyle HouseStyle => BotStyle.TightAggressive;

    /// <summary>The bot of a seat at a practice or challenge table: the table's three styles in turn, seeded from the hand.</summary>
    public static IBotPolicy BotFor(int seat) => new DuplicateBot(Styles[seat % Styles.Length]);

    private static readonly BotStyle[] Styles = [BotStyle.TightAggressive, BotStyle.LoosePassive, BotStyle.LooseAggressive];

    /// <summary>Plays <paramref name="hand"/> with <paramref name="pro"/> in its seat.</summary>
    public static PlayedProHand Play(ProHand hand, RecordedDeal deal, PlayerRecord pro, TableOptions options, long startMillis)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(deal);
        var seats = Enumerable.Range(1, hand.TableSize).ToList();
        var h = new HoldemHand(HandSetup.Uniform(hand.TableSize, hand.Dealer, options.SmallBlind, options.BigBlind, options.Stakes, seats), deal);
        var bots = seats.ToDictionary(n => n, n => n == hand.Seat ? new DuplicateBot(HouseStyle) : BotFor(n));
        var log = new List<TreeValue>();
        var step = (long)options.BotThinkTime.TotalMilliseconds;
        var time = startMillis;

        void Add(GameMessage message) => log.Add(new GameStreamEntry(message, log.Count, time).ToTree());

        foreach (var n in seats)
        {
            Add(new JoiningMessage(SeatId.Of(n), n == hand.Seat ? pro : new PlayerRecord(BotNames.ForSeat(n), null, PlayerRecord.BotType)));
        }

        Add(new StartGameMessage(
            options.Stakes,
            SeatId.Of(hand.Dealer),
            deal.HandId,
            new BlindPost(SeatId.Of(h.SmallBlindSeat), h.BetOf(h.SmallBlindSeat), h.StackOf(h.SmallBlindSeat)),
            new BlindPost(SeatId.Of(h.BigBlindSeat), h.BetOf(h.BigBlindSeat), h.StackOf(h.BigBlindSeat))));
        var shownBefore = 0;
        if (!h.IsComplete)
        {
            Add(new CurrentNextMessage(null, SeatId.Of(h.Actor), h.Pot));
        }

        while (!h.IsComplete)
        {
            time += step;
            var seat = h.Actor;
            var from = h.Log.Count;
            var betBefore = h.BetOf(seat);
            var stackBefore = h.StackOf(seat);
            var potBefore = h.Pot;
            shownBefore = h.Board.Length;
            if (h.TryAct(seat, bots[seat].Decide(h, h.GetLegalActions())) != ActionError.None)
            {
                h.TryAct(seat, PlayerAction.Fold);
            }

            var op = h.Log[from];
            var added = op.Kind is OperationKind.Call or OperationKind.Bet or OperationKind.Raise or OperationKind.AllIn ? op.Amount : 0;
            var current = new TurnAction(SeatId.Of(seat), WireActions.NameOf(op.Kind), betBefore + added, stackBefore - added);
            var pot = potBefore + added;
            if (h.IsComplete)
            {
                Add(new CurrentNextMessage(current, null, pot));
            }
            else if (h.Board.Length > shownBefore)
            {
                Add(new CurrentNextMessage(current, null, pot));
                var board = h.Board;
                Add(board.Length switch
                {
                    3 => NewRoundMessage.OfFlop(new FlopCards(board[0].Code, board[1].Code, board[2].Code), pot),
                    4 => NewRoundMessage.OfTurn(board[3].Code, pot),
                    _ => NewRoundMessage.OfRiver(board[4].Code, pot),
                });
                Add(new CurrentNextMessage(null, SeatId.Of(h.Actor), h.Pot));
            }
            else
            {
                Add(new CurrentNextMessage(current, SeatId.Of(h.Actor), h.Pot));
            }
        }

        Add(GameOverOf(h, shownBefore));
        var hole = h.HoleOf(hand.Seat);
        return new PlayedProHand(log, HandScore.Of(h, hand.Seat), new ProtocolHole(hole.First.Code, hole.Second.Code), time);
    }

    private static GameOverMessage GameOverOf(HoldemHand h, int shownBefore)
    {
        var result = h.GetResult();
        var winners = result.Seats.Where(s => s.WinAmount > 0).OrderBy(s => s.Seat).Select(s =>
            s.Best is { } best && !result.IsPotSteal
                ? new WinnerRecord(s.SeatId, s.WinAmount, s.Profit, best.Detail, [.. best.Cards.Select(c => c.Code)])
                : new WinnerRecord(s.SeatId, s.WinAmount, s.Profit, NlhTable.PotStealDetail, null)).ToList();
        var showdown = !result.IsPotSteal;
        var hole = showdown
            ? result.Seats.Where(s => s.Showed).ToDictionary(s => s.SeatId, s => new ProtocolHole(h.HoleOf(s.Seat).First.Code, h.HoleOf(s.Seat).Second.Code))
            : null;
        var board = result.Board;
        return new GameOverMessage(
            winners,
            result.Flag,
            hole,
            result.Seats.Sum(s => s.Contributed + s.Returned),
            showdown && shownBefore < 3 ? new FlopCards(board[0].Code, board[1].Code, board[2].Code) : null,
            showdown && shownBefore < 4 ? board[3].Code : null,
            showdown && shownBefore < 5 ? board[4].Code : null);
    }
}
