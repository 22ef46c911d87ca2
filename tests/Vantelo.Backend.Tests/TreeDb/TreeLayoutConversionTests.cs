/*
 * Opens a copied layout 3 data directory with the current code and checks that the conversion
 * keeps the data. The first open must yield the tree recorded in expected.json, log both
 * conversion messages and answer ordered hand queries. One hand is then written and the database
 * closed, so the format version can be read straight from the SQLite file. A second open on the
 * same directory must find that hand and log no conversion.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>A data directory written by the build of layout 3 (rows, rows holding hand indexes, batches still in its log) opened by this one.</summary>
public sealed class TreeLayoutConversionTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "TreeDb", "Fixtures", "layout3");

    [Fact]
    public void A_directory_of_layout_3_is_converted_on_first_open_with_nothing_lost_and_tells_its_progress()
    {
        using var dir = new TempDirectory();
        // Conversion rewrites the directory it opens, so the test works on a copy and the fixture
        // stays in layout 3 for the next run.
        foreach (var file in Directory.GetFiles(Fixture))
        {
            File.Copy(file, Path.Combine(dir.Path, Path.GetFileName(file)));
        }
        var expected = File.ReadAllText(Path.Combine(dir.Path, "expected.json"));
        var log = new ListLogger();
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        var options = GameTreeOptions.Default with { Logger = log };
        var byScore = TreeQuery.ByChild("score").LastN(5);
        var byTime = TreeQuery.ByChild("timestamp").StartingAt(TreeValue.Of(2004L)).FirstN(3);
        using (var db = TreeDatabase.Open(dir.Path, time, options))
        {
            Assert.Equal(expected, db.Snapshot!.ToString());
            Assert.Contains(log.Lines, l => l.StartsWith(SqliteTreeStorage.ConvertingLog + SqliteTreeStorage.FormatVersion, StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.StartsWith(SqliteTreeStorage.ConvertedLog + SqliteTreeStorage.FormatVersion, StringComparison.Ordinal));
            // The hand indexes were inside a player's row and in the log: their ordered reads now come from index rows.
            foreach (var player in new[] { "u1", "u2" })
            {
                var hands = db.Snapshot.Get(TreePath.Parse("PlayersData/" + player + "/NLHHands"));
                // Evaluating the same query in memory on the snapshot gives the reference that the
                // database's own query must match.
                Assert.Equal(byScore.Evaluate(hands), db.Server.Query("PlayersData/" + player + "/NLHHands", byScore));
                Assert.Equal(byTime.Evaluate(hands), db.Server.Query("PlayersData/" + player + "/NLHHands", byTime));
            }
            Assert.Null(db.Server.Get("NLHHands/txn3"));
            Assert.Equal(TreeValue.Of("250"), db.Server.Get("PlayersData/u1/Balance"));
            db.Server.Set("PlayersData/u1/NLHHands/hand13", TreeValue.Map(("timestamp", TreeValue.Of(1013L)), ("score", TreeValue.Of(9.0))));
        }
        // The version is read after the using block has closed the database, so this sees what was
        // left on disk.
        Assert.Equal([SqliteTreeStorage.FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            StoreRows.Read(Path.Combine(dir.Path, SqliteTreeStorage.FileName), "SELECT CAST(user_version AS TEXT) FROM pragma_user_version"));
        // Both opens share this logger through the options. Without clearing it, the first
        // conversion's lines would fail the check below.
        log.Lines.Clear();
        using var reopened = TreeDatabase.Open(dir.Path, time, options);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith(SqliteTreeStorage.ConvertingLog, StringComparison.Ordinal));
        // Getting hand13 back as the highest score shows that a hand written after conversion
        // takes part in ordered reads and survives a reopen.
        Assert.Equal("hand13", Assert.Single(reopened.Server.Query("PlayersData/u1/NLHHands", TreeQuery.ByChild("score").LastN(1))).Key);
        Assert.Equal(TreeValue.Of(1L), reopened.Server.Get("PlayersData/u2/NLHHands/hand1/score"));
    }
}
