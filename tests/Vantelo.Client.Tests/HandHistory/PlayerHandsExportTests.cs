/*
 * Exports the whole history of one player and checks that each hand ends up in exactly one file.
 * The hands are put on the rig's server through the game server's own HandRecorder and
 * ProHandRecord, so the export meets records in the shape the server writes. PlayerHandsExport
 * then pages through them as the signed-in client, and the test compares its summary, its progress
 * reports and the files in the folder.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Client.HandHistory;
using Vantelo.Client.Tests.Platform;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.HandHistory;

namespace Vantelo.Client.Tests.HandHistory;

/// <summary>A player's whole history exported through the access rules, page by page, with hands that cannot be exported skipped.</summary>
public sealed class PlayerHandsExportTests : SignedInClientTest
{
    [Fact]
    public async Task Pages_that_split_equal_times_still_export_every_hand_once()
    {
        // Three hands at one time and two at another straddle pages of two, where a page must resume inside a tie.
        long[] times = [5_000, 5_000, 5_000, 6_000, 7_000, 7_000, 8_000];
        for (var n = 0; n < times.Length; n++)
        {
            await Record("txn-" + n, "deal-" + n, times[n]);
        }
        ProHand("pro-1");
        // An index entry whose transaction id holds a slash, to be skipped with a reason while the
        // run goes on.
        rig.Server.Set(PlayerPaths.Hands("u1") + "/bad", TreeValue.Map(("timestamp", TreeValue.Of(9_000L)), ("txn_id", TreeValue.Of("a/b"))));
        using var folder = new TempDirectory("vantelo-history");
        var export = new PlayerHandsExport(rig.Client, "u1", folder.Path, pageSize: 2);
        var progress = new List<(int, int)>();
        export.Progress += (done, total) => progress.Add((done, total));

        var summary = rig.Run(export.RunAsync());

        // Seven recorded hands and one pro hand are written; the bad entry makes the total nine.
        Assert.Equal(8, summary.Written);
        Assert.Equal([("bad", PlayerHandsExport.NoTxnReason)], summary.Skipped);
        Assert.Equal(9, summary.Total);
        // Ten reports, from (0, 9) to (9, 9): one before the first hand and one after each, the
        // skipped one included.
        Assert.Equal([.. Enumerable.Range(0, 10).Select(i => (i, 9))], progress);
        var files = Directory.GetFiles(folder.Path);
        Assert.Equal(8, files.Length);
        // Compares the record ids inside the files, so a hand lost or exported twice at a page
        // border shows up by name.
        Assert.Equal(
            ["pro-1", .. Enumerable.Range(0, times.Length).Select(n => "txn-" + n)],
            files.Select(f => (string)PhhReader.Read(File.ReadAllText(f)).Fields["_record"]).Order(StringComparer.Ordinal));
        Assert.Single(files, f => f.Contains("-pro-pro-1", StringComparison.Ordinal));
    }

    private Task Record(string txn, string handId, long time)
    {
        var gamelog = Gamelog().Record().Child("gamelog")!.Children.Values.ToList();
        var hand = new StoredHand(txn, handId, 3, 1000, time, [new StoredPlayer("u1", "s1", "Ann", new HoleCards("SA", "SK"), 1)], gamelog);
        return new HandRecorder(new TreeDbGameTree(rig.Server), NullLogger.Instance).RecordAsync(hand);
    }

    /// <summary>
    /// A pro hand needs two writes: the record itself and the entry in the player's own index.
    /// </summary>
    private void ProHand(string hand)
    {
        var visit = new ProHandVisit(new ProHand(hand, 3, 3, 1, "pro"), "u1", null);
        var record = new ProHandRecord(visit, "s1", new HoleCards("SA", "SK"), 4, 1000, 9_500, Gamelog().Record().Child("gamelog")!.Children.Values.ToList());
        rig.Server.Update(string.Empty, record.ToRecordWrites());
        rig.Server.Set(Vantelo.Protocol.Challenges.ChallengePaths.PlayerProHand("u1", hand), record.IndexEntry().ToTree());
    }

    /// <summary>
    /// Every hand shares this play, so the files differ by their ids and times.
    /// </summary>
    private static StoredHandFixture Gamelog() => new StoredHandFixture()
        .Player("u1", "s1", "Ann", "SA", "SK").Bot("s2", "Rex").Bot("s3", "Max")
        .Start("s3", ("s1", 10, 990), ("s2", 20, 980))
        .Act("s3", "raise", 60, 940).Act("s1", "fold", 10, 990).Act("s2", "fold", 20, 980)
        .Over([("s3", 90)]);
}
