using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Client.Stats;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.EndToEnd.Stats;

/// <summary>The records the server writes after a hand, read back through the client's services and the access rules.</summary>
/// <remarks>Both sides name the keys through the same record types, so a rename on one side shows here rather than as an empty screen.</remarks>
public sealed class StoredHandReadTests : IDisposable
{
    private readonly EndToEndRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public async Task TheClientReadsTheHandsTheServerStoredInTheOrderOfTheirScores()
    {
        var recorder = new HandRecorder(new TreeDbGameTree(rig.Db.Server), NullLogger.Instance);
        var win = Hand("txn-1", "hand-A", "s2", new HoleCards("As", "Kd"), 37.5);
        var whole = Hand("txn-2", "hand-B", "s5", new HoleCards("7c", "7h"), 12);
        var loss = Hand("txn-3", "hand-C", "s1", new HoleCards("2d", "9s"), -20);
        foreach (var hand in new[] { win, whole, loss })
        {
            await recorder.RecordAsync(hand);
        }

        double? biggest = null;
        StatsService.GetBiggestHandWin(score => biggest = score, () => Assert.Fail("the best hand is there"));
        Dictionary<string, TreeValue>? top = null;
        StatsService.GetTopNLHHands(hands => top = hands, Assert.Fail);
        rig.Until(() => biggest is not null && top is not null, 2, "the client's reads");

        Assert.Equal(37.5, biggest);
        Assert.Equal(["hand-A", "hand-B", "hand-C"], top!.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(IndexEntry(win), HandIndexEntry.FromTree(top["hand-A"]));
        Assert.Equal(IndexEntry(whole), HandIndexEntry.FromTree(top["hand-B"]));
        Assert.Equal(TreeKind.Long, top["hand-B"].Child(HandIndexEntry.ScoreKey)!.Kind);
        Assert.Equal(IndexEntry(loss), HandIndexEntry.FromTree(top["hand-C"]));

        // The server's all-time total is one leaderboard entry in the shape the players' boards share.
        Assert.Equal(
            new LeaderboardEntry(EndToEndRig.Uid, "Erin", 29.5),
            LeaderboardEntry.FromTree(rig.Db.Server.Get(LeaderboardPaths.ServerAllTimeEntry(EndToEndRig.Uid))));
    }

    private static StoredHand Hand(string txn, string handId, string seat, HoleCards hole, double score) =>
        new(txn, handId, 6, 20, 1_700_000_000_000, [new StoredPlayer(EndToEndRig.Uid, seat, "Erin", hole, score)], [TreeValue.Of("gamelog")!]);

    private static HandIndexEntry IndexEntry(StoredHand hand) =>
        new(hand.Timestamp, hand.Players[0].Score, hand.Players[0].Seat, hand.TableSize, hand.Stakes, hand.Players[0].Hole, hand.TxnId);
}
