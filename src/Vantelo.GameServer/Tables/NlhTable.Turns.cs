/*
 * Runs one turn at a time, from its opening to the move that answers it. OpenTurn broadcasts the
 * seat to act, keeps the message's index as turnReference and schedules one follow-up: a fold for
 * a player who is gone, a bot's move, or a person's deadline. Moves arrive through BotAct,
 * FoldIfGone, Kick or OnUserAction, and each is applied through Play. As the hand may have moved
 * on before any of these runs, each checks the hand and its actor again, and kicks and user
 * actions must also match turnReference.
 */
using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.Poker.Hands;
using Vantelo.Protocol.Table;
using ActionNames = Vantelo.Protocol.Table.ActionNames;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tables;

public sealed partial class NlhTable
{
    public const string IgnoredActionLog = "Ignored action ";
    public const string IgnoredKickLog = "Ignored kick ";
    public const string NotTheOpenTurnLog = " names a turn that is not open; open: ";
    public const string KickedLog = "Kicked ";
    public const string ExtraTimeLog = "Extra time for ";

    /// <summary>A kick may come this much before the server's own count of the turn ends, for clocks that run a little apart.</summary>
    private static readonly TimeSpan KickTolerance = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Index of the broadcast that opened the turn. It differs from turn to turn, even for the same
    /// seat, which is what lets late actions be told apart.
    /// </summary>
    private long turnReference = -1;
    /// <summary>
    /// Start of the turn by the server's clock; deadlines and early kicks are both measured from
    /// it.
    /// </summary>
    private DateTimeOffset turnStarted;
    /// <summary>
    /// Allows one extension per turn; OpenTurn resets it.
    /// </summary>
    private bool extraTimeGranted;

    /// <summary>The reference ("index") of the turn now open, or -1.</summary>
    public long TurnReference => turnReference;

    /// <summary>
    /// Needs a hand that is waiting for an actor. The action passed in is the one just made, and it
    /// goes out in the same message as the next seat.
    /// </summary>
    private void OpenTurn(TurnAction? current)
    {
        var h = hand!;
        var seat = h.Actor;
        // Must come before the messages and the deadline below, which both carry this reference.
        turnReference = Broadcast(new CurrentNextMessage(current, SeatId.Of(seat), h.Pot));
        turnStarted = context.Time.GetUtcNow();
        extraTimeGranted = false;
        for (var n = 1; n <= Size; n++)
        {
            if (n != seat && h.IsDealt(n) && !h.HasFolded(n) && !h.IsAllIn(n) && dealt[n] is { IsBot: false, Gone: false } waiting)
            {
                // The amount is what this player would have to add to call, never below 0 nor
                // above his stack. With a current bet of 60 and 20 already in, it is 40, or 30 if
                // he has only 30 left.
                Send(waiting.Uid!, new PreselectMessage(Math.Min(Math.Max(h.CurrentBet - h.BetOf(n), 0), h.StackOf(n))));
            }
        }

        var player = dealt[seat]!;
        if (player.Gone)
        {
            Schedule(TimeSpan.Zero, FoldIfGone);
        }
        else if (player.IsBot)
        {
            Schedule(context.Options.BotThinkTime, BotAct);
        }
        else
        {
            var legal = h.GetLegalActions();
            Send(player.Uid!, NextMessage.For(legal.Code, legal.Call, legal.MinAmount, legal.MaxAmount, turnReference));
            ScheduleDeadline();
        }
    }

    /// <summary>
    /// Schedules the kick for the time left, not the full limit, so it can be called again in
    /// mid-turn. With, say, 15 s for the client, 10 s extra and 2 s grace, the limit is 27 s; 20 s
    /// into the turn, 7 s remain.
    /// </summary>
    private void ScheduleDeadline()
    {
        var options = context.Options;
        var limit = options.ClientTurnTime + (extraTimeGranted ? options.ExtraTime : TimeSpan.Zero) + options.ServerGrace;
        // Copied so that the timer kicks only the turn it was set for, even if another is open
        // when it fires.
        var reference = turnReference;
        Schedule(limit - (context.Time.GetUtcNow() - turnStarted), () => Kick(reference));
    }

    private void BotAct()
    {
        if (hand is not { IsComplete: false, Actor: > 0 } h || dealt[h.Actor] is not { Bot: { } bot })
        {
            return;
        }

        var seat = h.Actor;
        var decision = bot.Decide(h, h.GetLegalActions());
        // If the bot's choice is refused, it folds, so that the hand does not wait on a seat that
        // has no deadline.
        if (!Play(seat, x => x.TryAct(seat, decision) == ActionError.None, kicked: false))
        {
            Play(seat, x => x.TryAct(seat, PlayerAction.Fold) == ActionError.None, kicked: false);
        }
    }

    /// <summary>Folds the hand of a player who is no longer there, if it is his turn.</summary>
    private void FoldIfGone()
    {
        if (hand is { IsComplete: false, Actor: > 0 } h && dealt[h.Actor] is { Gone: true })
        {
            var seat = h.Actor;
            Play(seat, x => x.Leave(seat), kicked: false);
        }
    }

    /// <summary>Removes the player whose turn with this reference is still open: his hand folds and he leaves the table.</summary>
    private void Kick(long reference)
    {
        // Does nothing if the turn was answered in the meantime, as the reference or the actor no
        // longer fits.
        if (hand is not { IsComplete: false, Actor: > 0 } h || reference != turnReference || dealt[h.Actor] is not { } player)
        {
            return;
        }

        // Seat and player are taken before Play, since the hand's actor may be another one
        // afterwards.
        var seat = h.Actor;
        context.Logger.LogInformation("{Log}{Seat} at {Table}", KickedLog, SeatId.Of(seat), Id);
        Play(seat, x => x.TimeOut(seat), kicked: true);
        // Someone already gone has left the table before; only his hand needed folding.
        if (player.Uid is { } uid && !player.Gone)
        {
            context.Tree.RemoveAsync(TablePaths.ActivePlayer(Branch, uid)).Forget(context.Logger, uid);
            Leave(uid);
        }
    }

    /// <summary>
    /// Handles one message from a user's action stream. Kicks branch off early; anything else must
    /// come from the person to act and name the open turn before it counts as extra time or a move.
    /// </summary>
    private void OnUserAction(string uid, string key, TreeValue value)
    {
        // Actions are consumed, so a restart or a second listener never applies one twice.
        context.Tree.RemoveAsync($"{TablePaths.UserActions(Branch, Id, uid)}/{key}").Forget(context.Logger, key);
        if (Closed)
        {
            return;
        }

        var action = UserActionMessage.FromTree(value);
        int? seat = hand is { IsComplete: false, Actor: > 0 } ? hand.Actor : null;
        if (action is null)
        {
            context.Logger.LogInformation("{Log}{Uid}: not an action message", IgnoredActionLog, uid);
            return;
        }

        if (action.Action == ActionNames.Kick)
        {
            // Comes before the turn check below, because a kick may be sent by someone other than
            // the player to act.
            OnKick(uid, action);
            return;
        }

        if (seat is null || dealt[seat.Value] is not { IsBot: false, Gone: false } player || player.Uid != uid)
        {
            context.Logger.LogInformation("{Log}{Uid}: {Action} out of turn", IgnoredActionLog, uid, action.Action);
            return;
        }

        // An action names the turn it answers, as a kick does: one written for an earlier turn of this seat (late, or
        // written again) must not be taken for this one.
        if (action.Reference != turnReference)
        {
            context.Logger.LogInformation("{Log}{Uid}: {Action} {Reference}{Log2}{Open}", IgnoredActionLog, uid, action.Action, action.Reference, NotTheOpenTurnLog, turnReference);
            return;
        }

        if (action.Action == ActionNames.ExtraTime)
        {
            if (extraTimeGranted)
            {
                context.Logger.LogInformation("{Log}{Uid}: extra time already granted", IgnoredActionLog, uid);
                return;
            }

            // Set before ScheduleDeadline, which reads it. The start of the turn stays as it was,
            // so the player gains exactly the extra time on top of what he had left.
            extraTimeGranted = true;
            context.Logger.LogInformation("{Log}{Seat}", ExtraTimeLog, SeatId.Of(seat.Value));
            Broadcast(new ExtraTimeMessage(SeatId.Of(seat.Value)));
            ScheduleDeadline();
            return;
        }

        // A raise carries its amount in its own field and other actions use the bet field; a
        // missing amount counts as 0.
        var amount = action.Action == ActionNames.Raise ? action.Raise ?? 0 : action.Bet ?? 0;
        var decision = WireActions.ToPlayerAction(action.Action, amount);
        // Stays at this value when the name maps to no action, so the log gives the right reason;
        // otherwise the call inside Play overwrites it.
        var error = ActionError.UnknownAction;
        var at = seat.Value;
        if (decision is not { } chosen || !Play(at, h => (error = h.TryAct(at, chosen)) == ActionError.None, kicked: false))
        {
            context.Logger.LogInformation("{Log}{Uid}: {Action} {Amount} is not allowed ({Error})", IgnoredActionLog, uid, action.Action, amount, error);
        }
    }

    /// <summary>A client's turn timer ran out: honoured only for the open turn it names, and only once the server's own count agrees.</summary>
    private void OnKick(string uid, UserActionMessage kick)
    {
        int? seat = hand is { IsComplete: false, Actor: > 0 } ? hand.Actor : null;
        // The sender must name both the open turn and the seat to act, and must pass Holds
        // himself.
        if (seat is null || kick.Reference != turnReference || kick.Whom != SeatId.Of(seat.Value) || !Holds(uid))
        {
            context.Logger.LogInformation("{Log}from {Uid}: {Whom} {Reference} is not the open turn", IgnoredKickLog, uid, kick.Whom, kick.Reference);
            return;
        }

        var options = context.Options;
        // ServerGrace is left out here, so a client's kick can take effect before the server's own
        // deadline. With 15 s for the client, it is accepted from 14.5 s on, or from 24.5 s after
        // 10 s of extra time.
        var due = options.ClientTurnTime + (extraTimeGranted ? options.ExtraTime : TimeSpan.Zero) - KickTolerance;
        if (context.Time.GetUtcNow() - turnStarted < due)
        {
            context.Logger.LogInformation("{Log}from {Uid}: the turn of {Whom} has not run out", IgnoredKickLog, uid, kick.Whom);
            return;
        }

        Kick(turnReference);
    }
}
