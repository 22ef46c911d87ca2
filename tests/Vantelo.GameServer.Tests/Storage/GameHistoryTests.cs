/*
 * Checks, on SQLite and on PostgreSQL, that storing one play of a recorded hand leaves the other
 * plays unread. The test writes five plays, closes the database and opens the same store again
 * behind ReadRecorder, which notes the path of each read and passes the call on. A sixth play is
 * then stored and an old one fetched, and a last plain opening shows that all six were kept.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.GameServer.Tests.Storage;

public sealed class GameHistoryTests
{
    /// <summary>A pool hand is played by everybody who practises on it: storing one more play must not read all the others.</summary>
    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public void Storing_a_play_of_a_recorded_hand_reads_none_of_the_other_plays_of_it(TreeStoreKind kind)
    {
        TestTreeStore.SkipUnlessConfigured(kind);
        using var store = TestTreeStore.Create(kind);
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var players = Enumerable.Range(1, 5).Select(i => "u" + i).ToList();
        // Closed again before the recorder is used, so the database under test cannot still hold
        // these five plays in memory from writing them.
        using (var db = store.Open(time, GameTreeOptions.Default))
        {
            db.Server.WriteAll([.. players.Select(uid => new TreeWrite(TreePath.Parse(ChallengePaths.ProHand("h1", uid)), Play(uid)))]);
        }

        var reads = new ReadRecorder(store.OpenStorage());
        using (var db = new TreeDatabase(reads, time, GameTreeOptions.Default))
        {
            db.Server.Set(ChallengePaths.ProHand("h1", "u6"), Play("u6"));
            // Has to come before the Get below, which adds a path of its own.
            Assert.Empty(reads.Paths);

            Assert.Equal(Play("u2"), db.Server.Get(ChallengePaths.ProHand("h1", "u2")));
            // The counterpart to the empty list: it proves that the recorder does notice reads and
            // that fetching u2 reads that single play, not its siblings.
            Assert.Equal([ChallengePaths.ProHand("h1", "u2")], reads.Paths);
        }

        using (var db = store.Open(time, GameTreeOptions.Default))
        {
            Assert.Equal([.. players, "u6"], db.Server.Get($"{ChallengePaths.ProHands}/h1")!.Children.Keys);
        }
    }

    /// <summary>
    /// The uid is part of the log text, so the plays differ and the comparison for u2 would fail if
    /// another user's play came back.
    /// </summary>
    private static TreeValue Play(string uid) => TreeValue.Map(
        ("config", TreeValue.Map(("seat", TreeValue.Of("s1")), ("hole", TreeValue.Of("AsKd")))),
        ("gamelog", TreeValue.Map(("0", TreeValue.Of("joining " + uid)))))!;

    /// <summary>A store that notes every location the database reads from it after loading.</summary>
    private sealed class ReadRecorder(ITreeStorage inner) : ITreeStorage
    {
        /// <summary>
        /// Keeps order and repeats, so a location read twice would show up as two entries.
        /// </summary>
        public List<string> Paths { get; } = [];

        /// <summary>
        /// Not noted, as loading happens when the database opens and would otherwise fill the list
        /// before the write under test.
        /// </summary>
        public TreeValue? Load() => inner.Load();

        public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial) => inner.Load(partial);

        public TreeValue? Read(TreePath path)
        {
            Paths.Add(path.ToString());
            return inner.Read(path);
        }

        public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query)
        {
            // A query over the plays of a hand is noted under the hand's own path, so reading them
            // as a group would be caught too.
            Paths.Add(parent.ToString());
            return inner.ReadChildren(parent, query);
        }

        public void DeclareIndexes(IReadOnlyList<TreeIndexDefinition> indexes) => inner.DeclareIndexes(indexes);

        /// <summary>
        /// The Commit overloads forward without noting anything; one that did not forward would
        /// lose the sixth play before the last check.
        /// </summary>
        public void Commit(IReadOnlyList<TreeWrite> writes) => inner.Commit(writes);

        public void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after) => inner.Commit(writes, before, after);

        public void Commit(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts) => inner.Commit(writes, facts);

        public void Dispose() => inner.Dispose();
    }
}
