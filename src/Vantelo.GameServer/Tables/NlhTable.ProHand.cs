using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.Poker.Hands;
using Vantelo.Poker.Scoring;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tables;

public sealed partial class NlhTable
{
    /// <summary>The visitor's play of the recorded hand; null when he was not dealt in.</summary>
    private ProHandRecord? ProRecord(HoldemHand h)
    {
        var visit = Visit!;
        var seat = visit.Hand.Seat;
        if (dealt[seat] is not { IsBot: false } player || player.Uid != visit.Uid)
        {
            return null;
        }

        player.PlayedHands.Add(h.HandId!);
        var end = handLog is { Count: > 0 } log ? log[^1].Timestamp ?? context.NowMillis : context.NowMillis;
        return new ProHandRecord(visit, SeatId.Of(seat), Hole(seat), HandScore.Of(h, seat), context.Options.Stakes, end, Gamelog());
    }

    /// <summary>Writes the play's record and job now, then what follows from it; the hand counts as met until all of it is stored.</summary>
    private void StorePro(ProHandRecord record)
    {
        context.ProRecorder.Journal(record);
        CompleteAsync().Forget(context.Logger, record.HandId);

        async Task CompleteAsync()
        {
            if (await context.ProRecorder.CompleteAsync(record).ConfigureAwait(false))
            {
                context.Loop.Post(() => context.Unrecorded.Forget(record.Uid, record.HandId));
            }
        }
    }
}
