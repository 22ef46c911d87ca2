/*
 * Opens the review of one stored regular hand and presses its Export button, with
 * HandExportPort.Exporter deciding who receives the request. One test installs an exporter that
 * never finishes by itself, one removes the exporter, and one leaves the port untouched and looks
 * for the file on disk.
 */
using Vantelo.Client.HandHistory;
using Vantelo.Client.Replay;
using Vantelo.Protocol.Table;
using Vantelo.Testing.Backend;

namespace Vantelo.Client.Tests.Replay;

/// <summary>The review screen's Export button: one export at a time, what it says, and a real file from the hand-history writer.</summary>
public sealed class ReviewExportTests : IDisposable
{
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Keeps each request and returns without calling either callback, so an export counts as
    /// running until the test calls Done or Failed itself.
    /// </summary>
    private sealed class HeldExporter : IHandExporter
    {
        public List<(HandToExport Hand, Action<string> Done, Action<string> Failed)> Calls { get; } = [];

        public void ExportHand(HandToExport hand, Action<string> done, Action<string> failed) => Calls.Add((hand, done, failed));
    }

    private ReviewSceneManager Open()
    {
        rig.StoreNlh("txn-1", "hand-A", StoredHandBuilder.FoldedHand(), (ReplayRig.Uid, "s2", new HoleCards("HA", "SK")), ("u2", "s3", new HoleCards("C2", "D7")));
        rig.OpenNlhReview("txn-1");
        return rig.Review;
    }

    [Fact]
    public void A_second_press_while_an_export_runs_does_nothing_and_the_outcome_is_shown_when_it_ends()
    {
        var exporter = new HeldExporter();
        HandExportPort.Exporter = exporter;
        var review = Open();
        Assert.True(review.ExportButton!.Active);

        rig.Host.Tap(review.ExportButton);
        // Calls the handler directly, so the second press is refused by the handler itself,
        // whatever state the button is in.
        review.ExportButtonClicked();
        Assert.Single(exporter.Calls);
        var (hand, done, failed) = exporter.Calls[0];
        Assert.Equal(("txn-1", (string?)null, ReplayRig.Uid), (hand.TxnId, hand.ProHandId, hand.PlayerId));
        Assert.Equal(ReviewSceneManager.ExportingText, review.ExportStatus!.Content);

        // A failure ends the export just as success does: its text is shown as given, and the next
        // tap reaches the exporter as Calls[1].
        failed("The disk is full");
        Assert.Equal("The disk is full", review.ExportStatus.Content);
        rig.Host.Tap(review.ExportButton);
        exporter.Calls[1].Done("Saved hand.phh");
        Assert.Equal("Saved hand.phh", review.ExportStatus.Content);
    }

    [Fact]
    public void Without_an_exporter_there_is_no_export_button()
    {
        HandExportPort.Exporter = null;
        Assert.False(Open().ExportButton!.Active);
    }

    [Fact]
    public void The_hand_history_writer_saves_the_reviewed_hand_into_the_export_folder()
    {
        using var folder = new TempDirectory("vantelo-export");
        HandHistoryExport.Folder = folder.Path;
        var review = Open();
        rig.Host.Tap(review.ExportButton!);

        // Read straight after the tap without advancing the host, so the writer has to finish
        // within the click.
        var status = review.ExportStatus!.Content;
        Assert.StartsWith(PhhHandExporter.SavedPrefix, status, StringComparison.Ordinal);
        // The status is the prefix followed by the file name, so cutting off the prefix gives the
        // name to look for. The whole status is the failure message.
        Assert.True(File.Exists(Path.Combine(folder.Path, status[PhhHandExporter.SavedPrefix.Length..])), status);
    }
}
