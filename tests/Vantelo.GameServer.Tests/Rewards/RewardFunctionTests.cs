/*
 * Tests the collection of rewards against an in-memory tree database. A test stores a player's
 * reward record and the count the server announced, calls CollectAsync directly or through the
 * registry, and then compares the reply, the credit ledger and the updated record. Level rewards
 * pay once for each level reached, while batch rewards pay for each occurrence not yet collected.
 * Credit ids are built from the reward and its level or running total, which is what lets repeated
 * requests meet the same credit.
 */
using System.Globalization;
using Vantelo.Backend.Functions;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Rewards;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using F = Vantelo.Protocol.Rewards.RewardFunctionKeys;

namespace Vantelo.GameServer.Tests.Rewards;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so records and
/// credits never carry over from one row or test to the next.
/// </summary>
public sealed class RewardFunctionTests : IDisposable
{
    private const string Uid = "ann";
    private readonly TreeDbHarness db = TreeDbHarness.InMemory();
    private readonly RewardFunctions functions;

    public RewardFunctionTests()
    {
        functions = new RewardFunctions(new TreeDbGameTree(db.Server), db.Time);
    }

    public void Dispose() => db.Dispose();

    /// <summary>Stores the player's record; the server is taken to have announced every occurrence it counts, unless "announced=N" says otherwise.</summary>
    private void Store(string reward, string record)
    {
        // "count=60,announced=9" splits into a record with count 60 and an announcement of 9; the
        // announced part must not reach the record itself.
        var parts = record.Split(',').Where(p => p.Length > 0).ToList();
        var announced = parts.FirstOrDefault(p => p.StartsWith("announced=", StringComparison.Ordinal));
        // Without an announced part this removes nothing, because empty parts were filtered out
        // above.
        parts.Remove(announced ?? string.Empty);
        var value = Parse(string.Join(",", parts));
        db.Server.Set(RewardRecord.PathOf(Uid, reward), value);
        // A batch collection moves occurrences from count to awarded_count, so the sum of the two
        // is the number that ever occurred; that is the figure an announcement is compared with.
        var total = RewardRecord.Whole(value.Child("count")) + RewardRecord.Whole(value.Child("awarded_count"));
        Announce(reward, announced is null ? total : long.Parse(announced["announced=".Length..], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The count is a running total that replaces the stored one, not an amount added to it.
    /// </summary>
    private void Announce(string reward, long count) => db.Server.Set(RewardAnnouncements.PathOf(Uid, reward), TreeValue.Of(count));

    /// <summary>
    /// Batch rewards are collected without a level; for a level reward a missing level is refused
    /// as unknown.
    /// </summary>
    private Task<TreeValue?> Collect(string reward, string? level = null) =>
        functions.CollectAsync(Uid, TreeValue.Map((F.Reward, TreeValue.Of(reward)), (F.Level, level is null ? null : TreeValue.Of(level))));

    /// <summary>
    /// Before the first credit there is no ledger in the tree, which reads as an empty one so that
    /// refusals can be checked with the same call.
    /// </summary>
    private IReadOnlyDictionary<string, CreditRecord> Ledger() =>
        db.Server.Get(CreditRecord.LedgerOf(Uid))?.Children.ToDictionary(c => c.Key, c => CreditRecord.FromTree(c.Value)!) ?? new Dictionary<string, CreditRecord>();

    /// <summary>
    /// A batch is named after the new running total but pays only for what is new: count=1 with
    /// awarded_count=3 gives no_flop-4 and pays 1 x 5 = 5. The announcement caps that total, so
    /// count=7 with announced=3 gives no_flop-3 and pays 3 x 5 = 15. With 4 awarded and 4
    /// announced, a count of 5 leaves nothing to pay.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?> Levels => new()
    {
        // reward, stored record, level, credit paid ("id=amount") or the refusal
        { "play_hands", "count=9", "level1", null, RewardFunctions.NotReachedMessage },
        { "play_hands", "count=10", "level1", "reward-play_hands-level1=100", null },
        { "play_hands", "count=60,level1.awarded", "level2", "reward-play_hands-level2=500", null },
        { "play_hands", "count=60", "level3", null, RewardFunctions.NotReachedMessage },
        { "play_hands", "count=500", "level4", "reward-play_hands-level4=5000", null },
        // A count stored as a floating point number counts as its whole part.
        { "bluffer", "count=d10.0", "level2", "reward-bluffer-level2=150", null },
        { "aces", "count=99", "level4", null, RewardFunctions.UnknownLevelMessage },
        { "aces", "count=99", "level0", null, RewardFunctions.UnknownLevelMessage },
        { "aces", "count=99", "levelx", null, RewardFunctions.UnknownLevelMessage },
        { "aces", "count=99", null, null, RewardFunctions.UnknownLevelMessage },
        { "royal_flush", "", "level1", null, RewardFunctions.NotReachedMessage },
        { "royal_flush", "count=1", "level1", "reward-royal_flush-level1=1500", null },
        { "win10", "count=10", "level1", null, RewardFunctions.UnknownRewardMessage },
        { "no_flop", "count=0,awarded_count=0", null, null, RewardFunctions.NothingToCollectMessage },
        { "no_flop", "count=7", null, "reward-no_flop-7=35", null },
        { "no_flop", "count=1,awarded_count=3", null, "reward-no_flop-4=5", null },
        { "super_winner", "count=3", null, "reward-super_winner-3=300", null },
        // Counts a client raised beyond what the server announced pay nothing.
        { "play_hands", "count=60,announced=9", "level1", null, RewardFunctions.NotReachedMessage },
        { "play_hands", "count=60,announced=55", "level2", "reward-play_hands-level2=500", null },
        { "royal_flush", "count=1,announced=0", "level1", null, RewardFunctions.NotReachedMessage },
        { "no_flop", "count=7,announced=3", null, "reward-no_flop-3=15", null },
        { "no_flop", "count=5,awarded_count=4,announced=4", null, null, RewardFunctions.NothingToCollectMessage },
        // The two the desktop grants from its own percentile check are bounded by the server's count as well.
        { "super_saver", "count=2,announced=0", null, null, RewardFunctions.NothingToCollectMessage },
        { "super_saver", "count=2,announced=1", null, "reward-super_saver-1=100", null },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task A_collection_pays_what_the_stored_record_allows_and_nothing_else(string reward, string record, string? level, string? paid, string? refusal)
    {
        // An empty record stands for a player with nothing stored, so neither a record nor an
        // announcement is written.
        if (record.Length > 0)
        {
            Store(reward, record);
        }

        if (refusal is not null)
        {
            var error = await Assert.ThrowsAsync<FunctionException>(() => Collect(reward, level));
            Assert.Equal(refusal, error.Message);
            // A refusal must leave no trace in the ledger, not merely answer with an error.
            Assert.Empty(Ledger());
            return;
        }

        var reply = await Collect(reward, level);
        // The table gives amounts in whole chips and the ledger keeps cents, so
        // "reward-no_flop-7=35" expects a credit of 3500.
        var (id, amount) = (paid!.Split('=')[0], long.Parse(paid.Split('=')[1], CultureInfo.InvariantCulture));
        Assert.Equal(id, reply!.Child(F.Credit)!.Text);
        Assert.Equal(ChipText.Of(amount * 100), reply.Child(F.Amount)!.Text);
        var credit = Assert.Single(Ledger());
        Assert.Equal((id, amount * 100, CreditRecord.Reward, false), (credit.Key, credit.Value.Cents, credit.Value.Reason, credit.Value.Claimed));
    }

    [Fact]
    public async Task A_level_asked_for_again_and_again_answers_the_same_credit_and_is_marked_collected()
    {
        Store("play_hands", "count=60");

        var replies = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            replies.Add((await Collect("play_hands", "level1"))!.Child(F.Credit)!.Text);
        }

        Assert.All(replies, r => Assert.Equal("reward-play_hands-level1", r));
        Assert.Single(Ledger());
        var stored = db.Server.Get(RewardRecord.PathOf(Uid, "play_hands"));
        Assert.True(stored!.Child("level1")!.Child("awarded")!.Bool);
        // Reaching a level does not use up the count: it stays at 60, so higher levels can still
        // be reached from it.
        Assert.Equal(60, stored.Child("count")!.Long);
    }

    [Fact]
    public async Task Requests_at_the_same_moment_from_two_windows_issue_each_level_and_batch_once()
    {
        Store("play_hands", "count=60");
        Store("no_flop", "count=6,awarded_count=2");

        // Eight requests for the level and eight for the batch run on pool threads against the
        // same user, so a read and a later write that are not tied together could issue a batch
        // twice or lose an update.
        var calls = Enumerable.Range(0, 16).Select(i => Task.Run(() => i % 2 == 0 ? Collect("play_hands", "level2") : Collect("no_flop"))).ToArray();
        var replies = await Task.WhenAll(calls);

        // Late requests get the credit already issued and no refusal, so the sixteen replies hold
        // just two different ids.
        Assert.Equal(["reward-no_flop-8", "reward-play_hands-level2"], replies.Select(r => r!.Child(F.Credit)!.Text).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(new Dictionary<string, long> { ["reward-no_flop-8"] = 3000, ["reward-play_hands-level2"] = 50000 }, Ledger().ToDictionary(c => c.Key, c => c.Value.Cents));
        var noFlop = db.Server.Get(RewardRecord.PathOf(Uid, "no_flop"))!;
        // The 6 new occurrences join the 2 awarded earlier: count drops to 0, awarded_count
        // becomes 8, and last_paid remembers the 6 that the batch paid for.
        Assert.Equal((0L, 8L, 6L), (noFlop.Child("count")!.Long, noFlop.Child("awarded_count")!.Long, noFlop.Child("last_paid")!.Long));
    }

    [Fact]
    public async Task Occurrences_counted_after_a_collection_make_a_batch_of_their_own()
    {
        Store("super_saver", "count=2");
        await Collect("super_saver");
        // A repeated request with nothing new answers the batch paid last (its reply may have been lost).
        Assert.Equal("reward-super_saver-2", (await Collect("super_saver"))!.Child(F.Credit)!.Text);
        // Only the count is overwritten, as three new occurrences would leave it; awarded_count
        // keeps the 2 from the first batch.
        db.Server.Set(RewardRecord.PathOf(Uid, "super_saver") + "/count", TreeValue.Of(3L));
        // The total has to rise to 2 + 3 = 5, or the cap would leave the new occurrences unpaid.
        Announce("super_saver", 5);

        var reply = await Collect("super_saver");

        Assert.Equal("reward-super_saver-5", reply!.Child(F.Credit)!.Text);
        // The second batch is named 5 but pays for 3 occurrences, 300 chips or 30000 cents, so the
        // first two are not paid again.
        Assert.Equal(new Dictionary<string, long> { ["reward-super_saver-2"] = 20000, ["reward-super_saver-5"] = 30000 }, Ledger().ToDictionary(c => c.Key, c => c.Value.Cents));
    }

    [Fact]
    public async Task A_batch_decided_before_a_stop_is_issued_at_the_next_collection()
    {
        // The record says 4 occurrences went into a batch, but the server stopped before its credit was written.
        Store("no_flop", "count=2,awarded_count=4,last_paid=4");

        var reply = await Collect("no_flop");

        Assert.Equal("reward-no_flop-6", reply!.Child(F.Credit)!.Text);
        // One call writes both credits. The missing batch is rebuilt from the record, with
        // awarded_count 4 as its name and last_paid 4 x 5 chips = 2000 cents; the 2 new
        // occurrences then form batch 6 with 1000 cents.
        Assert.Equal(new Dictionary<string, long> { ["reward-no_flop-4"] = 2000, ["reward-no_flop-6"] = 1000 }, Ledger().ToDictionary(c => c.Key, c => c.Value.Cents));
    }

    [Fact]
    public async Task A_claimed_credit_is_never_issued_again()
    {
        Store("basic_win", "count=1");
        await Collect("basic_win", "level1");
        // The claim is set straight in the ledger, in place of whatever would normally claim the
        // credit.
        db.Server.Set(CreditRecord.PathOf(Uid, "reward-basic_win-level1") + "/claimed", TreeValue.True);

        await Collect("basic_win", "level1");

        // Writing the credit afresh would set claimed back to false and let the same reward be
        // claimed twice, so the flag shows that the stored credit was left alone.
        Assert.True(Assert.Single(Ledger()).Value.Claimed);
    }

    [Fact]
    public async Task The_function_is_registered_for_signed_in_callers_only()
    {
        var registry = new FunctionRegistry();
        functions.RegisterIn(registry);
        // The stored record is enough for a payment, so the anonymous call below fails because of
        // its caller and not because the level is out of reach.
        Store("basic_win", "count=1");

        await Assert.ThrowsAsync<FunctionException>(() => registry.CallAsync(Vantelo.Backend.TreeDb.TreeIdentity.Anonymous, F.CollectReward, TreeValue.Map((F.Reward, TreeValue.Of("basic_win")), (F.Level, TreeValue.Of("level1"))), TestContext.Current.CancellationToken));
        // The same arguments now succeed; the user id comes from the identity and is not part of
        // the request.
        var reply = await registry.CallAsync(Vantelo.Backend.TreeDb.TreeIdentity.User(Uid), F.CollectReward, TreeValue.Map((F.Reward, TreeValue.Of("basic_win")), (F.Level, TreeValue.Of("level1"))), TestContext.Current.CancellationToken);

        Assert.Equal(F.Success, reply!.Child(F.Result)!.Text);
    }

    /// <summary>"count=3,awarded_count=1,level1.awarded,x=d2.5": whole numbers, "d" floating point ones, and awarded levels.</summary>
    private static TreeValue Parse(string record)
    {
        // SetAt can return null, hence the nullable local; each part is laid over the tree built
        // so far.
        TreeValue? value = TreeValue.Map();
        foreach (var part in record.Split(','))
        {
            var kv = part.Split('=');
            // A dot separates tree levels, so "level1.awarded" is stored at level1/awarded.
            var path = TreePath.Parse(kv[0].Replace('.', '/'));
            // A part without "=" is a flag and becomes true, "d10.0" becomes the floating point
            // number 10, and "10" a whole number. The invariant culture keeps the decimal point
            // independent of the machine's settings.
            var leaf = kv.Length == 1 ? TreeValue.True
                : kv[1].StartsWith('d') ? TreeValue.Of(double.Parse(kv[1][1..], CultureInfo.InvariantCulture))
                : TreeValue.Of(long.Parse(kv[1], CultureInfo.InvariantCulture));
            value = TreeValue.SetAt(value, path, leaf);
        }
        return value!;
    }
}
