/*
 * Brings a table back from three sources: the saved state tree, the game stream and the seat
 * streams. Restore sets the counters and seats first, because ResumeHand needs the seated players
 * and the sorted stream entries. ResumeHand then sets the hand up from its stored deal, passes
 * each recorded turn to Replay, and checks that the hand now waits for the seat the stream last
 * named. From there it schedules the open turn, or finishes a hand that had already ended. When no
 * hand can be resumed, Restore calls StartSoon instead.
 */
using Microsoft.Extensions.Logging;
using Vantelo.Poker.Hands;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tables;

public sealed partial class NlhTable
{
    public const string RestoredLog = "Restored table ";

    /// <summary>Rebuilds a table after a restart from its saved state and its game stream, the hand under way included.</summary>
    /// <remarks>
    /// The hand is dealt again from its committed deal and every action reported in the stream is played again, so no
    /// card changes and no chip moves twice; the open turn keeps the deadline it had.
    /// </remarks>
    /// <param name="played">The hand ids each person has played, by account id.</param>
    public static NlhTable Restore(TableContext context, string branch, string id, TreeValue state, TreeValue? gamePlay, TreeValue? seatStreams, Func<string, IEnumerable<string>> played)
    {
        // A missing size reads as 0, and ReadPlayers then accepts no seat at all.
        var size = (int)(state.Child(SizeKey)?.Long ?? 0);
        var table = new NlhTable(context, branch, id, size, ProHands.ProHandVisit.FromTree(state.Child(VisitKey)))
        {
            nextIndex = state.Child(NextIndexKey)?.Long ?? 0,
            seatMessageKey = state.Child(SeatKeyKey)?.Long ?? 0,
            lastDealer = (int)(state.Child(LastDealerKey)?.Long ?? 0),
            handsPlayed = (int)(state.Child(HandsPlayedKey)?.Long ?? 0),
        };
        table.ReadPlayers(state.Child(SeatsKey), table.seats, played);
        table.ReadPlayers(state.Child(PendingKey), table.pendingJoins, played);

        // Messages already in the stream carry their indexes; a restart never writes below them.
        var entries = (gamePlay?.Children.Values ?? Enumerable.Empty<TreeValue>()).Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().OrderBy(e => e.Index).ToList();
        if (entries.Count > 0)
        {
            // The saved counter can lag behind the stream, as messages go out between saves. With
            // 40 saved and 57 the last index found, the next message gets 58; with 60 saved it
            // stays 60.
            table.nextIndex = Math.Max(table.nextIndex, entries[^1].Index + 1);
        }

        // Seat-stream keys go on from the highest one written, so every user's stream keeps ascending.
        foreach (var stream in seatStreams?.Children.Values ?? Enumerable.Empty<TreeValue>())
        {
            foreach (var key in stream.Children.Keys)
            {
                // NumberStyles.None accepts digits only, so a key with a sign, spaces or letters
                // is passed over. A highest key of 12 makes the next one 13.
                if (long.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var k))
                {
                    table.seatMessageKey = Math.Max(table.seatMessageKey, k + 1);
                }
            }
        }

        // Takes the indexes of all messages except those about joining, setting out and leaving;
        // the hand under way is included.
        table.finishedHandMessages.AddRange(entries.Where(e => e.Message is not (JoiningMessage or SettingOutMessage or LeavingMessage)).Select(e => e.Index));
        foreach (var player in table.seats.Concat(table.pendingJoins))
        {
            // Bots have no uid and gone players send nothing more, so neither gets a listener.
            if (player is { Uid: { } uid, Gone: false })
            {
                table.ListenForActions(uid);
            }
        }

        // ResumeHand returns true only once it has found a hand id, which is why the id can be
        // read without a check below.
        if (state.Child(HandKey) is { } handState && table.ResumeHand(handState, entries, played))
        {
            context.Logger.LogInformation("{Log}{Table} in hand {HandId}", RestoredLog, id, handState.Child(HandIdKey)!.Text);
        }
        else
        {
            context.Logger.LogInformation("{Log}{Table}", RestoredLog, id);
            table.StartSoon();
        }

        return table;
    }

    /// <summary>
    /// Fills the array by seat number, the stored key being the index. Entries whose key is no
    /// number from 1 to Size, or whose player record does not parse, are skipped and leave their
    /// slot as it was.
    /// </summary>
    private void ReadPlayers(TreeValue? stored, TablePlayer?[] into, Func<string, IEnumerable<string>> played)
    {
        foreach (var (key, value) in stored?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (!int.TryParse(key, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1 || n > Size
                || PlayerRecord.FromTree(value.Child(PlayerKey)) is not { } record)
            {
                continue;
            }

            var uid = value.Child(UidKey)?.Text;
            // No uid means a bot, which gets a policy for its seat and no played hands. The gone
            // mark counts by being present, whatever its value, as Players writes it only for
            // those who left.
            into[n] = TablePlayer.Restored(record, uid, uid is null ? BotPolicy(n) : null, uid is null ? [] : played(uid), value.Child(GoneKey) is not null);
        }
    }

    /// <summary>
    /// Returns true when the hand was taken care of, either by going on or by being finished here,
    /// and false when the caller must start a new one. On false, no hand is left set on the table.
    /// </summary>
    private bool ResumeHand(TreeValue handState, List<GameStreamEntry> entries, Func<string, IEnumerable<string>> played)
    {
        var handId = handState.Child(HandIdKey)?.Text;
        var start = handState.Child(StartKey)?.Long ?? -1;
        if (handId is null || context.Deals.Find(handId) is not { } deal)
        {
            context.Logger.LogError("{Log}{Table}: the deal of the hand under way is unknown", RestoredLog, Id);
            return false;
        }

        // This creates new player objects even for people already read into seats or pendingJoins;
        // the loop below joins them up again.
        ReadPlayers(handState.Child(DealtKey), dealt, played);
        for (var n = 1; n <= Size; n++)
        {
            // One person is one player object, so what he plays in this hand counts for his next deals too.
            if (dealt[n] is { } d && seats.Concat(pendingJoins).FirstOrDefault(p => p is not null && (d.Uid is null ? p == seats[n] && p.IsBot && p.Record == d.Record : p.Uid == d.Uid)) is { } same)
            {
                // A player marked gone in either place is gone in both, so his turn is folded and
                // not waited for.
                same.Gone |= d.Gone;
                dealt[n] = same;
            }
        }

        var players = Enumerable.Range(1, Size).Where(n => dealt[n] is not null).ToList();
        foreach (var n in players)
        {
            if (dealt[n]!.Uid is { } uid)
            {
                // Marks the hand as not yet recorded for each person dealt in; for a visit,
                // StoreProAndClose takes the mark away once the record is committed.
                context.Unrecorded.Add(uid, handId);
            }
        }

        var options = context.Options;
        // The same seats, dealer and deal must go in as at the first start, or the recorded
        // actions would meet a different hand. Without a stored dealer, the lowest dealt seat is
        // used.
        hand = new HoldemHand(HandSetup.Uniform(Size, (int)(handState.Child(DealerKey)?.Long ?? players[0]), options.SmallBlind, options.BigBlind, options.Stakes, players), deal);
        handStartIndex = start;
        // Messages below the start index belong to earlier hands and must not be replayed into
        // this one.
        handLog = [.. entries.Where(e => e.Index >= start)];
        handTrees = null;
        handSeats = [.. players.Select(n => new JoiningMessage(SeatId.Of(n), dealt[n]!.Record))];
        // Starts from what each seat has already bet once the hand is set up, as Replay needs the
        // earlier total to work out what an action added.
        var bets = players.ToDictionary(n => n, hand.BetOf);
        CurrentNextMessage? lastTurn = null;
        long lastTurnIndex = -1;
        foreach (var entry in handLog)
        {
            switch (entry.Message)
            {
                case NewRoundMessage:
                    foreach (var n in players)
                    {
                        // Bets in the stream are totals for one round, so each new round counts
                        // from zero.
                        bets[n] = 0;
                    }

                    break;
                case CurrentNextMessage turn:
                    if (turn.Current is { } current)
                    {
                        // One message carries two things: the action just made, which is replayed,
                        // and the seat to act next, which is kept as the open turn until a later
                        // message replaces it.
                        Replay(current, bets);
                    }

                    if (turn.Next is not null)
                    {
                        lastTurn = turn;
                        lastTurnIndex = entry.Index;
                        // Taking the message's own time, not the present, keeps the time already
                        // used up counted against the player.
                        turnStarted = DateTimeOffset.FromUnixTimeMilliseconds(entry.Timestamp ?? context.NowMillis);
                    }

                    break;
                case ExtraTimeMessage:
                    extraTimeGranted = true;
                    break;
            }
        }

        if (hand.IsComplete && handLog.Count > 0 && handLog[^1].Message is GameOverMessage)
        {
            // The hand ended just before the restart, before its record was written: write it now.
            var record = Visit is null ? Record(hand) : null;
            // Both records are made before the fields are cleared, since ProRecord reads dealt and
            // handLog.
            var proRecord = Visit is null ? null : ProRecord(hand);
            handsPlayed++;
            if (record is not null)
            {
                Store(record);
            }

            if (Visit is not null)
            {
                hand = null;
                handLog = null;
                Array.Clear(dealt);
                StoreProAndClose(proRecord);
                // True although no hand is running: it keeps Restore from calling StartSoon on a
                // table that is about to close.
                return true;
            }

            hand = null;
            handLog = null;
            Array.Clear(dealt);
            // The hand is null by now, so this save drops it from the stored state and a second
            // restart does not finish it again.
            SaveHand();
            AfterHand();
            return true;
        }

        if (hand.IsComplete || lastTurn?.Next != SeatId.Of(hand.Actor))
        {
            // The stream and the hand disagree; the hand cannot go on honestly, so it ends without a result.
            context.Logger.LogError("{Log}{Table}: the hand under way does not replay", RestoredLog, Id);
            hand = null;
            handLog = null;
            Array.Clear(dealt);
            return false;
        }

        // The turn keeps its old reference, so an action a client sends for it still matches in
        // OnUserAction.
        turnReference = lastTurnIndex;
        var seat = hand.Actor;
        var player = dealt[seat]!;
        if (player.Gone)
        {
            // Even with no delay, Schedule posts the fold to the loop, so it does not run inside
            // this method.
            Schedule(TimeSpan.Zero, FoldIfGone);
        }
        else if (player.IsBot)
        {
            Schedule(options.BotThinkTime, BotAct);
        }
        else
        {
            // If the limit passed while the server was down, the remaining time is zero or less
            // and the kick is posted at once.
            ScheduleDeadline();
        }

        return true;
    }

    /// <summary>
    /// Applies one recorded action to the hand. The stream gives the seat's total bet in the round,
    /// while the action needs the chips added: a total of 60 after 20 gives 40, and 60 is kept for
    /// the next time.
    /// </summary>
    private void Replay(TurnAction current, Dictionary<int, long> bets)
    {
        var seat = SeatId.NumberOf(current.Seat);
        var added = current.Bet - bets.GetValueOrDefault(seat);
        bets[seat] = current.Bet;
        var h = hand!;
        // A stored turn's name is one the server wrote; anything else it may hold replays as the all-in.
        var action = WireActions.ToPlayerAction(current.Action, added) ?? PlayerAction.AllIn;
        // A fold has several origins. A kick goes through TimeOut, as in Kick; other folds try the
        // normal action first and then Leave, which is how FoldIfGone folds a player who left.
        var done = action.Kind switch
        {
            ActionKind.Fold when current.Kicked => h.TimeOut(seat),
            ActionKind.Fold => h.TryAct(seat, action) == ActionError.None || h.Leave(seat),
            _ => h.TryAct(seat, action) == ActionError.None,
        };
        // A refused action is only logged here; ResumeHand compares the seat to act with the
        // stream once all entries are through.
        if (!done)
        {
            context.Logger.LogError("{Log}{Table}: {Seat} {Action} does not replay", RestoredLog, Id, current.Seat, current.Action);
        }
    }
}
