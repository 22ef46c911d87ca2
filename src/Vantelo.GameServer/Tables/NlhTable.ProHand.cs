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

    /// <summary>Writes the play and all that follows from it in one update with the removal of the table's saved state, then closes.</summary>
    /// <remarks>A restart before that update finds the table and its finished hand and records it then; after it, finds nothing.</remarks>
    private void StoreProAndClose(ProHandRecord? record)
    {
        if (record is null)
        {
            Close();
            return;
        }

        RecordAsync().Forget(context.Logger, record.HandId);

        async Task RecordAsync()
        {
            var writes = await context.ProRecorder.WritesAsync(record, context.NowMillis).ConfigureAwait(false);
            writes[StatePath] = null;
            await context.Tree.UpdateAsync(string.Empty, writes).ConfigureAwait(false);
            context.ProRecorder.Committed(record, writes);
            context.Loop.Post(() =>
            {
                context.Unrecorded.Forget(record.Uid, record.HandId);
                Close();
            });
        }
    }
}
