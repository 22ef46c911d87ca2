/*
 * Builds a hand-history export from the stored hand, saves it in the export folder and reports
 * through the callbacks: the saved file's name to one, an error's message to the other.
 */
using Vantelo.Client.HandHistory;

namespace Vantelo.Client.Replay;

/// <summary>Exports a hand as a hand-history file into the player's export folder.</summary>
public sealed class PhhHandExporter : IHandExporter
{
    public const string SavedPrefix = "Saved ";
    public const string AlreadyThereSuffix = " (already there)";

    public void ExportHand(HandToExport hand, Action<string> done, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(failed);
        try
        {
            // A transaction id selects the regular-hand path, whatever the pro hand id holds; the
            // table size is used only without one.
            var export = hand.TxnId is { } txn
                ? HandHistoryExport.OfNlhHand(hand.Record, txn, hand.PlayerId)
                : HandHistoryExport.OfProHand(hand.Record, hand.ProHandId ?? string.Empty, (int)hand.TableSize);
            var written = HandHistoryExport.Save(export, HandHistoryExport.Folder);
            done(SavedPrefix + Path.GetFileName(written.Path) + (written.Outcome == HandFileOutcome.AlreadyThere ? AlreadyThereSuffix : string.Empty));
        }
        catch (Exception e) when (e is HandExportException or IOException or UnauthorizedAccessException)
        {
            // Only these three exception types become a message; others, including the null checks
            // above, reach the caller.
            failed(e.Message);
        }
    }
}
