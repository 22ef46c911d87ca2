using Microsoft.Extensions.Logging;
using Vantelo.Backend.Chips;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Rewards;
using Vantelo.GameServer.Periods;
using Vantelo.GameServer.Storage;
using Vantelo.Poker.Achievements;
using Vantelo.Poker.Hands;
using Vantelo.Poker.Scoring;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Table;
using ProtocolHole = Vantelo.Protocol.Table.HoleCards;

namespace Vantelo.GameServer.Tables;

public sealed partial class NlhTable
{
    public const string HandStartedLog = "Hand started ";
    public const string NotDealtLog = "Not dealt in for a malformed balance: ";

    /// <summary>What a winner record says when the pot was won without a showdown.</summary>
    public const string PotStealDetail = "Everybody else folded";

    private readonly TablePlayer?[] dealt;
    private HoldemHand? hand;
    private List<GameStreamEntry>? handLog;

    // The stream's own form of each entry of handLog, so the gamelog reuses it; null for a hand resumed after a restart.
    private List<Vantelo.Protocol.Tree.TreeValue>? handTrees;
    private List<JoiningMessage>? handSeats;
    private int lastDealer;
    private int handsPlayed;

    // The deal whose messages the game stream holds: the hand under way, or the last one until the next starts.
    private string? showing;

    /// <summary>The hand under way, if any.</summary>
    public HoldemHand? Hand => hand;

    /// <summary>Hands finished at this table.</summary>
    public int HandsPlayed => handsPlayed;

    private void StartSoon()
    {
        if (hand is null && !Closed && !timerPending)
        {
            Schedule(context.Options.StartDelay, StartHand);
        }
    }

    private void StartHand()
    {
        if (hand is not null || Closed)
        {
            return;
        }

        if (Visit is not null && handsPlayed > 0)
        {
            // One hand per visit.
            Close();
            return;
        }

        FillSeats();
        SendAwayMalformedBalances();
        var players = Enumerable.Range(1, Size).Where(n => seats[n] is { Gone: false, BalanceMalformed: false }).ToList();
        var humans = players.Where(n => !seats[n]!.IsBot).ToList();
        if (players.Count < 2 || (humans.Count == 0 && !context.Options.PlayWithoutHumans))
        {
            return;
        }

        var dealer = Visit is { } visit && players.Contains(visit.Hand.Dealer) ? visit.Hand.Dealer : players.FirstOrDefault(n => n > lastDealer, players[0]);
        lastDealer = dealer;
        TrimFinishedHands();
        // Everybody at the table sees the hand, dealt in or not: none of them may have played its deal, and none may meet it again.
        var present = Present().ToList();
        var deal = Visit is { } recorded
            ? context.Deals.Find(recorded.Hand.HandId) ?? throw new InvalidOperationException($"The deal of pro hand {recorded.Hand.HandId} is unknown")
            : context.Deals.Choose(Size, [.. present.Select(p => (IReadOnlySet<string>)p.PlayedHands)]);
        showing = deal.HandId;
        var options = context.Options;
        hand = new HoldemHand(HandSetup.Uniform(Size, dealer, options.SmallBlind, options.BigBlind, options.Stakes, players), deal);
        Array.Clear(dealt);
        foreach (var n in players)
        {
            dealt[n] = seats[n];
        }

        handLog = [];
        handTrees = [];
        handSeats = [.. players.Select(n => new JoiningMessage(SeatId.Of(n), seats[n]!.Record))];
        handStartIndex = Broadcast(new StartGameMessage(
            options.Stakes,
            SeatId.Of(dealer),
            deal.HandId,
            new BlindPost(SeatId.Of(hand.SmallBlindSeat), hand.BetOf(hand.SmallBlindSeat), hand.StackOf(hand.SmallBlindSeat)),
            new BlindPost(SeatId.Of(hand.BigBlindSeat), hand.BetOf(hand.BigBlindSeat), hand.StackOf(hand.BigBlindSeat))));
        foreach (var person in present)
        {
            Watch(person, deal.HandId);
        }

        foreach (var n in humans)
        {
            Send(seats[n]!.Uid!, new HoleMessage(Hole(n)));
        }

        context.Logger.LogInformation("{Log}{HandId} at {Table}", HandStartedLog, deal.HandId, Id);
        if (hand.IsComplete)
        {
            GameOver(0);
            return;
        }

        OpenTurn(null);
        SaveHand();
    }

    /// <summary>People whose balance is malformed are not dealt in: their seat record is removed, so they leave the table.</summary>
    private void SendAwayMalformedBalances()
    {
        for (var n = 1; n <= Size; n++)
        {
            if (seats[n] is { IsBot: false, Gone: false, BalanceMalformed: true } player)
            {
                context.Logger.LogWarning("{Log}{Uid} at {Table}", NotDealtLog, player.Uid, Id);
                var path = TablePaths.ActivePlayer(Branch, player.Uid!);
                context.Tree.RemoveAsync(path).Forget(context.Logger, path);
            }
        }
    }

    /// <summary>Removes the messages of finished hands from the game stream; who sits where stays.</summary>
    /// <remarks>
    /// Somebody who sits down late receives the stream from its start, so it must not replay every earlier hand; the
    /// stored gamelogs keep them. The seat messages ("joining", "setting-out") stay, so the seats can still be built.
    /// </remarks>
    private void TrimFinishedHands()
    {
        showing = null;
        if (finishedHandMessages.Count == 0)
        {
            return;
        }

        var removals = finishedHandMessages.ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => (Vantelo.Protocol.Tree.TreeValue?)null);
        finishedHandMessages.Clear();
        var path = TablePaths.GamePlayOf(Branch, Id);
        context.Tree.UpdateAsync(path, removals).Forget(context.Logger, path);
    }

    private ProtocolHole Hole(int seat)
    {
        var hole = hand!.HoleOf(seat);
        return new ProtocolHole(hole.First.Code, hole.Second.Code);
    }

    /// <summary>Applies a seat's decision and writes what follows from it: the action, a new street, the next turn or the end.</summary>
    /// <returns>False when the hand refused it; nothing is written then.</returns>
    private bool Play(int seat, Func<HoldemHand, bool> decision, bool kicked)
    {
        var h = hand!;
        var from = h.Log.Count;
        var betBefore = h.BetOf(seat);
        var stackBefore = h.StackOf(seat);
        var potBefore = h.Pot;
        var shownBefore = h.Board.Length;
        if (!decision(h) || h.Log.Count == from)
        {
            return false;
        }

        turnReference = -1;
        var op = h.Log[from];
        var added = op.Kind is OperationKind.Call or OperationKind.Bet or OperationKind.Raise or OperationKind.AllIn ? op.Amount : 0;
        var name = WireActions.NameOf(op.Kind);

        // Reported from the chips before the dealer's chores, which may already have moved the bets into the pot.
        var current = new TurnAction(SeatId.Of(seat), name, betBefore + added, stackBefore - added, kicked);
        var pot = potBefore + added;
        if (h.IsComplete)
        {
            Broadcast(new CurrentNextMessage(current, null, pot));
            GameOver(shownBefore);
            return true;
        }

        // Within a hand nothing is saved per action: the stream itself records every action for a restart.

        if (h.Board.Length > shownBefore)
        {
            Broadcast(new CurrentNextMessage(current, null, pot));
            var board = h.Board;
            Broadcast(board.Length switch
            {
                3 => NewRoundMessage.OfFlop(new FlopCards(board[0].Code, board[1].Code, board[2].Code), pot),
                4 => NewRoundMessage.OfTurn(board[3].Code, pot),
                _ => NewRoundMessage.OfRiver(board[4].Code, pot),
            });
            OpenTurn(null);
            return true;
        }

        OpenTurn(current);
        return true;
    }

    private void GameOver(int shownBefore)
    {
        var h = hand!;
        var result = h.GetResult();
        var winners = result.Seats.Where(s => s.WinAmount > 0).OrderBy(s => s.Seat).Select(s =>
            s.Best is { } best && !result.IsPotSteal
                ? new WinnerRecord(s.SeatId, s.WinAmount, s.Profit, best.Detail, [.. best.Cards.Select(c => c.Code)]) { Credit = IssueWinCredit(s.Seat, s.WinAmount) }
                : new WinnerRecord(s.SeatId, s.WinAmount, s.Profit, PotStealDetail, null) { Credit = IssueWinCredit(s.Seat, s.WinAmount) }).ToList();
        // Each person's score is awarded before it is sent, so the entry his client adds it to is always backed. One who
        // timed out or left has got up from the table and stopped listening to his seat: he may miss this score.
        // The leaderboards count live hands only.
        for (var n = 1; n <= Size && Visit is null; n++)
        {
            if (dealt[n] is { IsBot: false } person)
            {
                ScoreAwards.Award(context.Tree, person.Uid!, HandScore.Of(h, n), person.Gone || h.HasLeft(n)).Forget(context.Logger, ScoreAward.Root);
            }
        }

        var showdown = !result.IsPotSteal;
        var hole = showdown ? result.Seats.Where(s => s.Showed).ToDictionary(s => s.SeatId, s => Hole(s.Seat)) : null;
        var board = result.Board;
        NoteFinished(h.HandId!);
        context.Deals.Finished(h.HandId!);
        Broadcast(new GameOverMessage(
            winners,
            result.Flag,
            hole,
            result.Seats.Sum(s => s.Contributed + s.Returned),
            showdown && shownBefore < 3 ? new FlopCards(board[0].Code, board[1].Code, board[2].Code) : null,
            showdown && shownBefore < 4 ? board[3].Code : null,
            showdown && shownBefore < 5 ? board[4].Code : null));

        var record = Visit is null ? Record(h) : null;
        if (record is not null)
        {
            // The distributions count these results before "scores" tells the clients to ask for their percentiles.
            context.Recorder.CountPositionsAsync(record).Forget(context.Logger, record.TxnId);
        }

        for (var n = 1; n <= Size; n++)
        {
            if (dealt[n] is { IsBot: false } player)
            {
                Send(player.Uid!, new ScoresMessage(HandScore.Of(h, n)));
                foreach (var reward in AchievementRules.EventsFor(h, n))
                {
                    // Counted before it is sent, so the count the client raises on it is always backed.
                    RewardAnnouncements.Announce(context.Tree, player.Uid!, reward).Forget(context.Logger, RewardAnnouncements.Root);
                    Send(player.Uid!, new RewardMessage(reward));
                }
            }
        }

        var proRecord = Visit is null ? null : ProRecord(h);
        handsPlayed++;
        context.Tree.Flush();

        // The hand's last messages go out first; its record, its job and the table's state follow in a later commit.
        // A restart in between finds the hand complete in the stream and writes the same record then.
        Defer(() =>
        {
            // A table that closed for want of people still records its last hand; a server that stopped does not,
            // and the next start records it from the stream.
            if (shutDown)
            {
                return;
            }

            if (record is not null)
            {
                Store(record);
            }

            if (Visit is not null)
            {
                StoreProAndClose(proRecord);
                return;
            }

            if (hand is null)
            {
                TrimFinishedHands();
                SaveHand();
            }
        });

        hand = null;
        handLog = null;
        handTrees = null;
        Array.Clear(dealt);
        if (Visit is not null)
        {
            return;
        }

        var options = context.Options;
        var pause = options.HandPause + (options.WinnerShowTime * winners.Count);
        if (options.WinnerShowTime > TimeSpan.Zero && showdown)
        {
            // The clients show the cards still to come before the winners: 2 s after a flop, 1 s after the turn and the river.
            pause += TimeSpan.FromSeconds((shownBefore < 3 ? 2 : 0) + (shownBefore < 4 ? 1 : 0) + (shownBefore < 5 ? 1 : 0));
        }

        AfterHand(pause);
    }

    /// <summary>The people at the table, seated or waiting for a seat.</summary>
    private IEnumerable<TablePlayer> Present() =>
        seats.Concat(pendingJoins).Where(p => p is { IsBot: false, Gone: false }).Select(p => p!).DistinctBy(p => p.Uid);

    /// <summary>Counts the deal on the table's stream as met by a person there, so he is never dealt it.</summary>
    /// <remarks>Kept in this run until the hand's notes are stored: a person who leaves and sits down elsewhere is read from them.</remarks>
    private void Watch(TablePlayer person, string handId)
    {
        person.PlayedHands.Add(handId);
        context.Unrecorded.Add(person.Uid!, handId);
    }

    /// <summary>Notes for everybody at the table that he has finished the deal (with his seat if he was dealt in), so its records open to him with the hand's last messages.</summary>
    private void NoteFinished(string handId)
    {
        var notes = new Dictionary<string, Vantelo.Protocol.Tree.TreeValue?>(StringComparer.Ordinal);
        foreach (var person in Present())
        {
            notes[TablePaths.FinishedDeal(person.Uid!, handId)] = Vantelo.Protocol.Tree.TreeValue.Of(string.Empty);
        }

        for (var n = 1; n <= Size; n++)
        {
            if (dealt[n] is { IsBot: false } player)
            {
                notes[TablePaths.FinishedDeal(player.Uid!, handId)] = Vantelo.Protocol.Tree.TreeValue.Of(SeatId.Of(n));
            }
        }

        if (notes.Count > 0)
        {
            context.Tree.UpdateAsync(string.Empty, notes).Forget(context.Logger, handId);
        }
    }

    /// <summary>Issues the person at <paramref name="seat"/> the credit for what he won, before the hand's end is announced; null for a bot.</summary>
    /// <remarks>
    /// The id names the table, the hand's number there and the seat: no other write can ever use it. The credit goes
    /// into the same commit as the "gameover" that names it, so a restart finds both or neither (a restart never
    /// plays a hand's end twice; a hand cut off before it is voided, and so is its credit). His client claims it when
    /// that "gameover" arrives. Issuers outside a table's commit use <see cref="CreditLedger.Issue"/>, a transaction.
    /// </remarks>
    private string? IssueWinCredit(int seat, long won)
    {
        if (dealt[seat] is not { IsBot: false } player)
        {
            return null;
        }

        var id = CreditRecord.HandWinId(Id, handsPlayed + 1, SeatId.Of(seat));
        var credit = CreditLedger.Validate(id, won * 100, CreditRecord.HandWin, context.NowMillis);
        var path = CreditRecord.PathOf(player.Uid!, id);
        context.Tree.SetAsync(path, credit.ToTree()).Forget(context.Logger, path);
        return id;
    }

    /// <summary>The stored form of a finished hand (null without people), counting its deal as played for everybody in it.</summary>
    private StoredHand? Record(HoldemHand h)
    {
        var stored = new List<StoredPlayer>();
        for (var n = 1; n <= Size; n++)
        {
            if (dealt[n] is { IsBot: false } player)
            {
                player.PlayedHands.Add(h.HandId!);
                stored.Add(new StoredPlayer(player.Uid!, SeatId.Of(n), player.Record.Display, Hole(n), HandScore.Of(h, n)));
            }
        }

        var end = handLog is { Count: > 0 } log ? log[^1].Timestamp ?? context.NowMillis : context.NowMillis;
        return stored.Count == 0 ? null : new StoredHand($"{Id}-{handsPlayed + 1}", h.HandId!, Size, context.Options.Stakes, end, stored, Gamelog());
    }

    /// <summary>Writes the hand record and its job now, then the statistics; once all are stored the hand no longer needs to be remembered as dealt.</summary>
    private void Store(StoredHand record)
    {
        context.Recorder.Journal(record);
        StatisticsAsync().Forget(context.Logger, record.TxnId);

        async Task StatisticsAsync()
        {
            if (await context.Recorder.CompleteAsync(record).ConfigureAwait(false))
            {
                context.Loop.Post(() => context.Unrecorded.Recorded(record));
            }
        }
    }

    /// <summary>Between hands: let promised people sit, refill with bots, and start the next hand or close.</summary>
    private void AfterHand(TimeSpan? pause = null)
    {
        if (Visit is not null && handsPlayed > 0)
        {
            // The visit's hand is over; the table closes once its record is written.
            return;
        }

        if (Humans == 0 && !context.Options.PlayWithoutHumans)
        {
            Close();
            return;
        }

        FillSeats();
        Schedule(pause ?? context.Options.StartDelay, StartHand);
    }

    private static readonly Vantelo.Protocol.Tree.TreePath IndexPath = Vantelo.Protocol.Tree.TreePath.Parse(MessageKeys.Index);

    /// <summary>The hand's gamelog: the players at the table as "joining" messages, then the hand's own messages, numbered from 0.</summary>
    private List<Vantelo.Protocol.Tree.TreeValue> Gamelog()
    {
        var log = new List<Vantelo.Protocol.Tree.TreeValue>();
        var start = handLog!.Count > 0 ? handLog[0].Timestamp : context.NowMillis;
        foreach (var joining in handSeats!)
        {
            log.Add(new GameStreamEntry(joining, log.Count, start).ToTree());
        }

        for (var i = 0; i < handLog.Count; i++)
        {
            // Renumbered from the stream's entry: only its "index" differs.
            var index = Vantelo.Protocol.Tree.TreeValue.Of((long)log.Count);
            log.Add(handTrees is { } trees ? Vantelo.Protocol.Tree.TreeValue.SetAt(trees[i], IndexPath, index)! : (handLog[i] with { Index = log.Count }).ToTree());
        }

        return log;
    }
}
