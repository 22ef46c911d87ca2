/*
 * Runs random operation sequences against a real database and a plain TreeModel side by side.
 * Check applies each operation to both, then compares the whole tree, direct reads and query
 * results. A separate watcher session carries the listeners, and ExpectEvents works out from the
 * model which calls they should have received; the two sets of lists are compared at the end. The
 * theory repeats this over several stores and history locations, and for PostgreSQL it also
 * reopens the store and checks the final tree.
 */
using CsCheck;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>Random operation sequences give the same values, query results and listener calls as a plain model.</summary>
public sealed class TreeModelTests
{
    /// <summary>
    /// Four keys are enough: random paths collide often, so operations overwrite, remove and nest
    /// into each other's data. "1" and "10" mix number-like keys with the letters.
    /// </summary>
    private static readonly string[] Keys = ["a", "b", "1", "10"];

    /// <summary>
    /// Each entry gets a value, a child-added and a query listener, and its position decides which
    /// slots of the recorded lists it uses. The queries are also run on the unwatched locations, so
    /// adding one here widens both checks.
    /// </summary>
    private static readonly (string Path, TreeQuery Query)[] Watched =
    [
        ("a", TreeQuery.ByKeyOrder),
        ("a", TreeQuery.ByChild("s")),
        ("a", TreeQuery.ByChild("s").LastN(2)),
        ("a", TreeQuery.ByChild("s").StartingAt(TreeValue.Of(1L))),
        ("b", TreeQuery.ByKey().FirstN(2)),
        ("b", TreeQuery.ByChild("s").EqualTo(TreeValue.Of(2L))),
        ("a/1", TreeQuery.ByChild("s/s").LastN(1)),
        ("b", TreeQuery.ByKey().StartingAt(TreeValue.Of("10"))),
        ("a", TreeQuery.ByChild("s").EndingAt(TreeValue.Of(2L)).LastN(1)),
        ("a", TreeQuery.ByChild("s").StartingAt(TreeValue.Of("x"), "1").FirstN(2)),
    ];

    /// <summary>
    /// One to three segments, such as "a/10/b". The root itself is not generated.
    /// </summary>
    private static readonly Gen<string> GenPath =
        Gen.OneOfConst(Keys).Array[1, 3].Select(segments => string.Join('/', segments));

    /// <summary>
    /// Whole and fractional numbers share the range 0 to 3, and rounding to one decimal makes equal
    /// or neighbouring values likely, which exercises ties and query bounds.
    /// </summary>
    private static readonly Gen<TreeValue> GenLeaf = Gen.OneOf(
        Gen.Long[0, 3].Select(TreeValue.Of),
        Gen.Double[0, 3].Select(d => TreeValue.Of(Math.Round(d, 1))),
        Gen.OneOfConst("x", "y").Select(TreeValue.Of),
        Gen.Bool.Select(TreeValue.Of));

    /// <summary>
    /// Out of seven draws, on average three are leaves, three are maps and one is null, which
    /// removes the location. The maps carry "s" at two levels, as in {a: {t: 1, s: 2}, s: 1}, so
    /// that orderings by "s" and by "s/s" find something to sort on.
    /// </summary>
    private static readonly Gen<TreeValue?> GenValue = Gen.Frequency(
        (3, GenLeaf.Select(v => (TreeValue?)v)),
        (3, Gen.Select(Gen.OneOfConst(Keys), GenLeaf, Gen.OneOfConst("s", "t"), GenLeaf,
            (k1, v1, k2, v2) => TreeValue.Map((k1, TreeValue.Map((k2, v1), ("s", v2))), ("s", v1)))),
        (1, Gen.Const((TreeValue?)null)));

    /// <summary>
    /// An update may not name overlapping paths: with both keys "a", the pair "a" and "a/s" would
    /// be refused, so that case keeps just the first child. A push needs a value, hence 1 in place
    /// of null. The weights add up to 14, so about one operation in fourteen toggles the watcher.
    /// </summary>
    private static readonly Gen<Op> GenOp = Gen.Frequency(
        (4, Gen.Select(GenPath, GenValue, (p, v) => (Op)new SetOp(p, v))),
        (2, Gen.Select(GenPath, Gen.OneOfConst(Keys), GenValue, Gen.OneOfConst(Keys), GenValue,
            (p, k1, v1, k2, v2) => (Op)new UpdateOp(p, k1 == k2 ? [(k1, v1)] : [(k1, v1), (k2 + "/s", v2)]))),
        (2, Gen.Select(Gen.OneOfConst("a", "b", "a/1"), GenValue, (p, v) => (Op)new PushOp(p, v ?? TreeValue.Of(1L)))),
        (2, Gen.Select(GenPath, GenValue, (p, v) => (Op)new BehindOp(p, v))),
        (1, GenPath.Select(p => (Op)new RemoveOp(p))),
        (2, GenPath.Select(p => (Op)new IncrementOp(p))),
        (1, Gen.Const((Op)new ToggleWatcherOp())));

    /// <summary>
    /// Where the tree is stored (memory; SQLite folding every few commits; PostgreSQL, which answers from its rows) and
    /// which locations hold history read back from the store after every operation: none, every top-level one, or nested ones.
    /// </summary>
    public static TheoryData<string, string> Memories => new()
    {
        { "memory", "" }, { "memory", "$" }, { "memory", "a,1,10/$,1/a" },
        { "sqlite", "" }, { "sqlite", "$" }, { "sqlite", "a,1,10/$,1/a" },
        { "postgres", "$" }, { "postgres", "a,1,10/$,1/a" },
    };

    /// <summary>Orderings declared over the history locations of <see cref="Memories"/>, so ordered reads come from the store's index rows.</summary>
    private static readonly TreeIndexDefinition[] HistoryIndexes =
    [
        new("$", "s"), new("$", "s/s"), new("a", "s"), new("1", "s"), new("1", "s/s"), new("10/$", "s"),
    ];

    /// <summary>Locations nobody listens to, read and queried after every operation.</summary>
    private static readonly string[] Unwatched = ["", "1", "10", "1/a", "10/b/s", "b/10"];

    [Theory]
    [MemberData(nameof(Memories))]
    public void Database_matches_the_model_under_random_operations(string store, string history)
    {
        // An empty string means no history locations and becomes null. Otherwise the commas
        // separate the patterns, so "a,1,10/$,1/a" gives four.
        IReadOnlyList<TreeLocationPattern>? locations = history.Length == 0 ? null : [.. history.Split(',').Select(p => new TreeLocationPattern(p))];
        switch (store)
        {
            case "memory":
                // The harness is opened inside the lambda so that every sequence starts on an
                // empty tree; sharing one would let earlier sequences leak into later ones.
                GenOp.Array[1, 40].Sample(ops => Check(ops, () => TreeDbHarness.InMemory(TreeRules.AllowAll, locations, HistoryIndexes)), iter: 400);
                return;
            case "sqlite":
                // A database on disk costs a file each: fewer sequences, each still folding many times.
                GenOp.Array[1, 40].Sample(ops => Check(ops, () => TreeDbHarness.OnDiskFoldingOften(TreeRules.AllowAll, locations, HistoryIndexes)), iter: 120);
                return;
        }
        // Every read of a history location is a round trip to the server here, so fewer sequences.
        using var probe = TestTreeStore.Create(TreeStoreKind.Postgres);
        GenOp.Array[1, 40].Sample(ops =>
        {
            // The store is held outside Check, which disposes just its own harness. That lets the
            // same store be opened a second time below.
            using var opened = TestTreeStore.Create(TreeStoreKind.Postgres);
            var final = Check(ops, () => TreeDbHarness.On(opened, TreeRules.AllowAll, locations, HistoryIndexes));
            // Closing commits whatever waits behind: the store opened again holds every write.
            using var reopened = TreeDbHarness.On(opened, TreeRules.AllowAll, locations, HistoryIndexes);
            Assert.Equal(final, reopened.Database.Snapshot);
        }, iter: 30);
    }

    /// <returns>The model's tree at the end.</returns>
    private static TreeValue? Check(Op[] ops, Func<TreeDbHarness> open)
    {
        using var h = open();
        var db = h.User("writer");
        // Listeners live on their own session, which the sequence takes offline and back; it must catch up each time.
        var watcher = h.User("watcher");
        var model = new TreeModel();
        // Three lists for each watched entry w: values at w*3, added children at w*3+1 and query
        // results at w*3+2. ExpectEvents fills the expected lists by the same arithmetic.
        var actual = new List<string>[Watched.Length * 3];
        var expected = new List<string>[Watched.Length * 3];
        for (var i = 0; i < actual.Length; i++)
        {
            actual[i] = [];
            expected[i] = [];
        }
        var subscriptions = new List<TreeSubscription>();
        // What the listeners of an entry were last told: the value, whether any value was
        // delivered yet, the keys in the query's window and the rows as text.
        var modelState = new (TreeValue? Value, bool Delivered, HashSet<string> InView, string Rows)[Watched.Length];
        for (var w = 0; w < Watched.Length; w++)
        {
            var (path, query) = Watched[w];
            // A for loop has one variable for all its rounds. The callbacks need this copy, or
            // they would all use the final w and index past the end.
            var n = w;
            subscriptions.Add(watcher.ListenValue(path, v => actual[n * 3].Add(Show(v))));
            subscriptions.Add(watcher.ListenChildAdded(path, query, c => actual[(n * 3) + 1].Add(c.Key + "=" + c.Value)));
            subscriptions.Add(watcher.ListenQuery(path, query, rows => actual[(n * 3) + 2].Add(Show(rows))));
            // The flag is needed because the first value delivered may itself be null. The "-"
            // cannot equal a rendered result, which starts with a bracket, so even an empty first
            // result counts as a call.
            modelState[w] = (null, false, new HashSet<string>(StringComparer.Ordinal), "-");
        }
        // Registration already triggered the first calls, so they are expected here, before any
        // operation: "null" and "[]" for each entry, and no children.
        ExpectEvents(model, modelState, expected);

        foreach (var op in ops)
        {
            // The toggle acts on the watcher, while Apply receives the writer, so it is handled
            // here and its own Apply is empty.
            if (op is ToggleWatcherOp)
            {
                if (watcher.IsOnline)
                {
                    watcher.GoOffline();
                }
                else
                {
                    watcher.GoOnline();
                }
            }
            op.Apply(db, model);
            Assert.Equal(model.Value, h.Database.Snapshot);
            if (watcher.IsOnline)
            {
                // While the watcher is offline the state stays at what it last heard. The first
                // call after it returns therefore compares old with newest, so several missed
                // writes become one expected event.
                ExpectEvents(model, modelState, expected);
            }
            foreach (var (path, query) in Watched)
            {
                Assert.Equal(query.Evaluate(model.Get(path)), db.Query(path, query));
            }
            // Nothing listens at these locations, so reads here cannot lean on what is kept for a
            // listener. They are given the queries of the watched entries as well.
            foreach (var path in Unwatched)
            {
                Assert.Equal(model.Get(path), db.Get(path));
                foreach (var (_, query) in Watched)
                {
                    Assert.Equal(query.Evaluate(model.Get(path)), db.Query(path, query));
                }
            }
        }
        // Disposed before the harness, which throws on Dispose if listeners are still registered.
        foreach (var subscription in subscriptions)
        {
            subscription.Dispose();
        }
        for (var i = 0; i < actual.Length; i++)
        {
            // Compares the order of calls within one listener, not the order between different
            // listeners.
            Assert.Equal(expected[i], actual[i]);
        }
        return model.Value;
    }

    private static void ExpectEvents(TreeModel model, (TreeValue? Value, bool Delivered, HashSet<string> InView, string Rows)[] state, List<string>[] expected)
    {
        for (var w = 0; w < Watched.Length; w++)
        {
            var (path, query) = Watched[w];
            var value = model.Get(path);
            if (!state[w].Delivered || !TreeValue.AreEqual(state[w].Value, value))
            {
                expected[w * 3].Add(Show(value));
                state[w].Value = value;
                state[w].Delivered = true;
            }
            var window = query.Evaluate(value);
            // Children are expected in query order, and just those whose key was outside the
            // previous window. A new value for a key already inside adds nothing here.
            foreach (var child in window)
            {
                if (!state[w].InView.Contains(child.Key))
                {
                    expected[(w * 3) + 1].Add(child.Key + "=" + child.Value);
                }
            }
            // Replacing the set instead of adding to it means a child that left the window and
            // comes back is reported again.
            state[w].InView.Clear();
            state[w].InView.UnionWith(window.Select(c => c.Key));
            var rows = Show(window);
            // The text holds keys and values, so a changed value, a changed order or a changed set
            // of rows each count as a new result.
            if (rows != state[w].Rows)
            {
                expected[(w * 3) + 2].Add(rows);
                state[w].Rows = rows;
            }
        }
    }

    private static string Show(TreeValue? value) => value?.ToString() ?? "null";

    private static string Show(IReadOnlyList<TreeChild> rows) => "[" + string.Join(",", rows.Select(r => r.Key + "=" + r.Value)) + "]";

    private abstract record Op
    {
        public abstract void Apply(TreeSession db, TreeModel model);
    }

    private sealed record SetOp(string Path, TreeValue? Value) : Op
    {
        public override void Apply(TreeSession db, TreeModel model)
        {
            db.Set(Path, Value);
            model.Set(Path, Value);
        }
    }

    private sealed record UpdateOp(string Path, (string Key, TreeValue? Value)[] Children) : Op
    {
        public override void Apply(TreeSession db, TreeModel model)
        {
            db.Update(Path, Children.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value)));
            // Writing the children one after another equals the atomic update because the
            // generator lets no two paths overlap.
            foreach (var (key, value) in Children)
            {
                model.Set(Path + "/" + key, value);
            }
        }

        /// <summary>
        /// A record would print the array as its type name. Spelling out the children makes a
        /// failing sequence readable.
        /// </summary>
        public override string ToString() => "Update " + Path + " " + string.Join(", ", Children.Select(c => c.Key + "=" + Show(c.Value)));
    }

    /// <summary>A write of the server's that the store may take after it returns: everything after it must see it all the same.</summary>
    private sealed record BehindOp(string Path, TreeValue? Value) : Op
    {
        public override void Apply(TreeSession db, TreeModel model)
        {
            // Goes through the server session, not the writer passed in, and does not wait for the
            // store; the comparisons that follow in Check must see the write at once.
            db.Database.Server.WriteBehind([new TreeWrite(TreePath.Parse(Path), Value)]);
            model.Set(Path, Value);
        }
    }

    private sealed record PushOp(string Path, TreeValue Value) : Op
    {
        public override void Apply(TreeSession db, TreeModel model)
        {
            // The database makes up the key, so the model has to take it from the result.
            var key = db.Push(Path, Value);
            model.Set(Path + "/" + key, Value);
        }
    }

    private sealed record RemoveOp(string Path) : Op
    {
        public override void Apply(TreeSession db, TreeModel model)
        {
            db.Remove(Path);
            model.Set(Path, null);
        }
    }

    private sealed record ToggleWatcherOp : Op
    {
        public override void Apply(TreeSession db, TreeModel model)
        {
        }
    }

    private sealed record IncrementOp(string Path) : Op
    {
        /// <summary>
        /// Shared by database and model so both decide alike: nothing becomes 0, a whole number
        /// such as 3 becomes 4, and anything else, such as a text or a map, aborts and stays as it
        /// is.
        /// </summary>
        private static TreeTransactionStep Step(TreeValue? current) => current switch
        {
            null => TreeTransactionStep.Commit(TreeValue.Of(0L)),
            { Kind: TreeKind.Long } n => TreeTransactionStep.Commit(TreeValue.Of(n.Long + 1)),
            _ => TreeTransactionStep.Abort(),
        };

        public override void Apply(TreeSession db, TreeModel model)
        {
            var result = db.RunTransaction(Path, Step);
            var step = Step(model.Get(Path));
            // Checks that the database saw the same current value as the model: a stale one could
            // turn a commit into an abort or the reverse.
            Assert.Equal(!step.IsAbort, result.Committed);
            if (!step.IsAbort)
            {
                model.Set(Path, step.Value);
            }
        }
    }
}
