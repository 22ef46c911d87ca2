/*
 * Saves what Restore needs under one path, StatePath. SaveHand sends just the counters and the
 * hand when the seats are unchanged, and otherwise hands over to SaveState, which replaces the
 * whole tree. The hand is stored as its id, dealer, start index and dealt players; its cards and
 * actions are left out, because Restore finds them through the hand id and the game stream.
 */
using System.Globalization;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tables;

public sealed partial class NlhTable
{
    /// <summary>
    /// These names are the stored format, shared by the writers here and by Restore. Renaming one
    /// makes values saved earlier read as missing, so a counter would fall back to 0.
    /// </summary>
    private const string SizeKey = "size";
    private const string NextIndexKey = "nextIndex";
    private const string SeatKeyKey = "seatKey";
    private const string LastDealerKey = "lastDealer";
    private const string HandsPlayedKey = "handsPlayed";
    private const string SeatsKey = "seats";
    private const string PendingKey = "pending";
    private const string HandKey = "hand";
    private const string HandIdKey = "handId";
    private const string DealerKey = "dealer";
    private const string StartKey = "start";
    private const string DealtKey = "dealt";
    private const string PlayerKey = "player";
    private const string UidKey = "uid";
    private const string GoneKey = "gone";
    private const string VisitKey = "visit";

    /// <summary>
    /// Stream index from which messages belong to the hand under way; -1 until a hand sets it.
    /// </summary>
    private long handStartIndex = -1;
    /// <summary>
    /// Starts true so that the first save writes everything, including the size and seats that the
    /// short update in SaveHand leaves out.
    /// </summary>
    private bool seatsChanged = true;

    /// <summary>Where the table keeps what a restart needs: seats, counters and the hand under way.</summary>
    public string StatePath => $"{ServerPaths.TableState}/{Branch}/{Id}";

    /// <summary>Writes what changes at a hand's start or end: the hand under way and the counters; everything when seats changed.</summary>
    private void SaveHand()
    {
        // A write after closing could bring back state that was removed, and a restart would then
        // restore a closed table.
        if (Closed)
        {
            return;
        }

        if (seatsChanged)
        {
            SaveState();
            return;
        }

        // Only the named children change; size, seats, pending joins and visit keep their stored
        // values. A null hand removes the stored one.
        context.Tree.UpdateAsync(StatePath, new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
        {
            [NextIndexKey] = TreeValue.Of(nextIndex),
            [SeatKeyKey] = TreeValue.Of(seatMessageKey),
            [LastDealerKey] = TreeValue.Of((long)lastDealer),
            [HandsPlayedKey] = TreeValue.Of((long)handsPlayed),
            [HandKey] = HandState(),
        }).Forget(context.Logger, StatePath);
    }

    /// <summary>
    /// A completed hand gives null just as no hand does, so saving after the end clears it.
    /// </summary>
    private TreeValue? HandState() =>
        hand is { IsComplete: false } h
            ? TreeValue.Map(
                (HandIdKey, TreeValue.Of(h.HandId!)),
                (DealerKey, TreeValue.Of((long)h.ButtonSeat)),
                (StartKey, TreeValue.Of(handStartIndex)),
                (DealtKey, Players(dealt)))
            : null;

    /// <summary>Writes the table's whole state; it goes out in the same commit as the messages written before it.</summary>
    private void SaveState()
    {
        if (Closed)
        {
            return;
        }

        // Cleared together with taking this snapshot; a seat change after it has to set the flag
        // again to be saved.
        seatsChanged = false;
        var handState = HandState();
        var state = TreeValue.Map(
            (SizeKey, TreeValue.Of((long)Size)),
            (NextIndexKey, TreeValue.Of(nextIndex)),
            (SeatKeyKey, TreeValue.Of(seatMessageKey)),
            (LastDealerKey, TreeValue.Of((long)lastDealer)),
            (HandsPlayedKey, TreeValue.Of((long)handsPlayed)),
            (SeatsKey, Players(seats)),
            (PendingKey, Players(pendingJoins)),
            (HandKey, handState),
            (VisitKey, Visit?.ToTree()));
        context.Tree.SetAsync(StatePath, state).Forget(context.Logger, StatePath);
    }

    /// <summary>
    /// The array position becomes the key, so the player at position 3 is stored under "3" and
    /// ReadPlayers puts him back there. A missing uid marks a bot, and gone is written only when
    /// true.
    /// </summary>
    private static TreeValue? Players(TablePlayer?[] players) =>
        TreeValue.Map(players.Select((p, n) => (n.ToString(CultureInfo.InvariantCulture), p is null ? null : TreeValue.Map(
            (PlayerKey, p.RecordTree),
            (UidKey, p.Uid is null ? null : TreeValue.Of(p.Uid)),
            (GoneKey, p.Gone ? TreeValue.True : null)))).ToArray());

    /// <summary>
    /// Removes the whole path, so a restart finds nothing to restore for this table.
    /// </summary>
    private void ForgetState() => context.Tree.RemoveAsync(StatePath).Forget(context.Logger, StatePath);
}
