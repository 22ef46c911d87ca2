using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.GameServer.Tests.Storage;

/// <summary>The loop's writes wait for one commit; a read or transaction commits them first only where it would see them.</summary>
public sealed class GameTreeBatchTests
{
    public static TheoryData<string, string, string?, bool> Reads => new()
    {
        // operation, location, what it finds, whether the waiting writes went out for it
        { "get", "a/b", "{\"c\":1}", true },
        { "get", "a", "{\"b\":{\"c\":1}}", true },
        { "get", "a/b/c", "1", true },
        { "get", "x", null, false },
        { "get", "a/bc", null, false },
        { "query", "a", "b", true },
        { "query", "x", "", false },
        { "transaction", "a/b/c", "1", true },
        { "transaction", "x/y", null, false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_read_on_the_loop_sees_the_loops_own_writes_and_commits_them_only_if_it_touches_them(string operation, string location, string? found, bool committed)
    {
        using var db = TreeDbHarness.InMemory();
        var loop = new SerialLoop(ex => throw ex);
        var tree = new TreeDbGameTree(db.Server);
        tree.BatchOn(loop, db.Time, TimeSpan.Zero);
        string? seen = null;
        var wentOut = false;
        loop.Post(() =>
        {
            tree.SetAsync("a/b", TreeValue.Map(("c", TreeValue.Of(1L))));
            tree.SetAsync("z", TreeValue.Of(2L));
            seen = operation switch
            {
                "get" => tree.GetAsync(location).Result?.ToString(),
                "query" => string.Join(",", tree.QueryAsync(location, TreeQuery.ByKey()).Result.Select(c => c.Key)),
                _ => Transact(tree, location),
            };
            wentOut = db.Server.Get("z") is not null;
        });

        Assert.Equal(found, seen);
        Assert.Equal(committed, wentOut);
        // Whatever waited goes out when the loop goes idle.
        Assert.Equal(TreeValue.Of(2L), db.Server.Get("z"));
    }

    /// <summary>What a transaction at <paramref name="location"/> is handed; it writes nothing.</summary>
    private static string? Transact(TreeDbGameTree tree, string location)
    {
        TreeValue? handed = null;
        tree.TransactAsync(location, current =>
        {
            handed = current;
            return TransactionOutcome.Aborted;
        }).Wait();
        return handed?.ToString();
    }
}
