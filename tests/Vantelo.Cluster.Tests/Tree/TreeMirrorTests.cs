/*
 * Drives a TreeMirror directly, with FakeTreeOwner in place of the cluster and a fake clock in
 * place of real time. Each test sets what the owner will answer, follows a location, hands batches
 * to Changed or advances the clock, and waits for a stamp before checking the replica or its
 * listeners. A stamp is an epoch and a sequence number: the tests raise the sequence by one per
 * commit and the epoch when a new owner takes over.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Cluster.Tree;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tests.Tree;

/// <summary>A mirror fed batches by hand: in any order, twice, with gaps, from a new owner; its listeners see each commit once, in order.</summary>
public sealed class TreeMirrorTests
{
    private static readonly TreePath Stream = TreePath.Parse("Tables/Tables6P/t1/GamePlay");

    /// <summary>
    /// A null value travels as null bytes, which stands for removing the location.
    /// </summary>
    private static TreeChangeBatch Batch(long epoch, long seq, string path, TreeValue? value) =>
        new(epoch, seq, [new TreeChange(path, value is null ? null : TreeBinary.Encode(value))]);

    /// <summary>
    /// The sequence number doubles as the stored value, and the epoch is always 1.
    /// </summary>
    private static TreeChangeBatch Child(long seq, string key) => Batch(1, seq, Stream + "/" + key, TreeValue.Of(seq));

    [Fact]
    public async Task BatchesLateEarlyOrTwiceAreAppliedOnceInOrderAndAGapIsAskedFor()
    {
        var owner = new FakeTreeOwner();
        using var mirror = TreeMirror.Unsubscribed(owner, new TreeStamp(1, 0), new FakeTimeProvider());
        await mirror.FollowAsync(Stream);
        var seen = new ConcurrentQueue<string>();
        using var listener = mirror.Replica.Server.ListenChildAdded(Stream, null, c => seen.Enqueue(c.Key));
        var changes = 0;
        using var counter = mirror.Replica.Server.ListenValue(Stream, _ => Interlocked.Increment(ref changes));
        // The owner keeps only the first two batches; the third reaches the mirror by Changed
        // alone.
        owner.Keep(Child(1, "k1"), Child(2, "k2"));

        // The mirror stands at sequence 0, so 2 leaves a gap: it cannot be applied before 1, which
        // has not been delivered.
        mirror.Changed(Child(2, "k2"));
        mirror.Changed(Child(2, "k2"));
        mirror.Changed(Child(3, "k3"));
        await mirror.WaitForAsync(new TreeStamp(1, 3));
        // Both are already applied by now, so they must change nothing.
        mirror.Changed(Child(1, "k1"));
        mirror.Changed(Child(3, "k3"));

        Assert.Equal(["k1", "k2", "k3"], seen);
        // The value as followed, then one change per commit.
        Assert.Equal(4, changes);
        // Sequence 1 was applied before it was ever delivered by hand, so it can only have come
        // from a ChangesSince call.
        Assert.True(owner.RepairRequests >= 1);
    }

    [Fact]
    public async Task WritesAboveAFollowedLocationReachItAndWritesBesideItDoNot()
    {
        var owner = new FakeTreeOwner { NextRead = new TreeRead(1, 0, TreeBinary.Encode(TreeValue.Map(("old", TreeValue.Of(0L)))!)) };
        using var mirror = TreeMirror.Unsubscribed(owner, new TreeStamp(1, 0), new FakeTimeProvider());
        await mirror.FollowAsync(Stream);
        var values = new ConcurrentQueue<TreeValue?>();
        using var listener = mirror.Replica.Server.ListenValue(Stream, values.Enqueue);

        var table = TreeValue.Map(("GamePlay", TreeValue.Map(("new", TreeValue.Of(1L)))), ("state", TreeValue.Of("dealing")));
        // The write lands one level above the followed location, so only its GamePlay part
        // concerns the mirror; state is left out.
        mirror.Changed(Batch(1, 1, "Tables/Tables6P/t1", table));
        // This changes nothing that is followed, yet it takes up sequence 2: the mirror must count
        // it, or 3 would look like a gap.
        mirror.Changed(Batch(1, 2, "Tables/Tables6P/t2/GamePlay/x", TreeValue.Of(2L)));
        // Removing an ancestor removes the followed location too, so the listener gets a null.
        mirror.Changed(Batch(1, 3, "Tables", null));
        await mirror.WaitForAsync(new TreeStamp(1, 3));

        Assert.Equal(["{old:0}", "{new:1}", "null"], values.Select(Show));
        Assert.Null(mirror.Replica.Server.Get("Tables/Tables6P/t2"));
    }

    [Fact]
    public async Task AWaitThatHearsNothingAsksTheOwnerAfterAWhile()
    {
        var owner = new FakeTreeOwner();
        var time = new FakeTimeProvider();
        using var mirror = TreeMirror.Unsubscribed(owner, new TreeStamp(1, 0), time);
        await mirror.FollowAsync(Stream);
        owner.Keep(Child(1, "k1"));

        var waiting = mirror.WaitForAsync(new TreeStamp(1, 1));
        // With no batch heard there is no gap to notice, so the mirror has not asked yet; only the
        // clock can set it off.
        Assert.False(waiting.IsCompleted);
        Assert.Equal(0, owner.RepairRequests);
        time.Advance(TreeMirror.RepairAfter);
        await waiting;

        Assert.NotNull(mirror.Replica.Server.Get(Stream.Child("k1")));
    }

    [Fact]
    public async Task ABatchFromANewOwnerMakesTheMirrorReadWhatItFollowsAgain()
    {
        var owner = new FakeTreeOwner();
        using var mirror = TreeMirror.Unsubscribed(owner, new TreeStamp(1, 0), new FakeTimeProvider());
        await mirror.FollowAsync(Stream);
        mirror.Changed(Child(1, "k1"));
        // The new owner's answers are set before its first batch arrives, since that batch is what
        // makes the mirror subscribe and read again.
        owner.NextSubscription = new TreeStamp(2, 5);
        owner.NextRead = new TreeRead(2, 5, TreeBinary.Encode(TreeValue.Map(("k1", TreeValue.Of(1L)), ("k2", TreeValue.Of(2L)))!));

        mirror.Changed(Batch(2, 6, Stream + "/k3", TreeValue.Of(3L)));
        // The fresh read stands at sequence 5 and lacks k3. Batch 6 is sent again after this wait,
        // so the test holds whether or not the mirror kept the first copy.
        await mirror.WaitForAsync(new TreeStamp(2, 5));
        mirror.Changed(Batch(2, 6, Stream + "/k3", TreeValue.Of(3L)));
        await mirror.WaitForAsync(new TreeStamp(2, 6));

        Assert.Equal(["k1", "k2", "k3"], mirror.Replica.Server.Get(Stream)!.Children.Keys);
    }

    [Fact]
    public async Task AMirrorThatOnlyListensFindsANewOwnerWhenItRenewsItsSubscription()
    {
        var owner = new FakeTreeOwner();
        var time = new FakeTimeProvider();
        using var mirror = TreeMirror.Unsubscribed(owner, new TreeStamp(1, 0), time);
        await mirror.FollowAsync(Stream);
        // Keeps the rest of the test from running inside the listener's callback, on the mirror's
        // own call.
        var reread = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var listener = mirror.Replica.Server.ListenValue(Stream, v =>
        {
            // The location is empty when first followed, so a null is skipped and only the value
            // from the new owner ends the wait.
            if (v is not null)
            {
                reread.TrySetResult();
            }
        });
        owner.NextSubscription = new TreeStamp(2, 3);
        owner.NextRead = new TreeRead(2, 3, TreeBinary.Encode(TreeValue.Map(("k1", TreeValue.Of(1L)))!));

        // No batch is delivered here: the renewal alone has to reveal epoch 2.
        time.Advance(TreeMirror.RenewEvery);
        await reread.Task;

        Assert.Equal(new TreeStamp(2, 3), mirror.Applied);
    }

    /// <summary>
    /// Writes maps as {key:value} and reads anything else as a long, so a map holding new = 1
    /// becomes {new:1}.
    /// </summary>
    private static string Show(TreeValue? value) => value switch
    {
        null => "null",
        { IsMap: true } => "{" + string.Join(",", value.Children.Select(c => c.Key + ":" + Show(c.Value))) + "}",
        _ => value.Long.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
