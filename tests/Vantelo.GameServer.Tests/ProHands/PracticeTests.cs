/*
 * Tests practice tables, where one person plays a single hand, from the pool or fresh, and the
 * result is recorded and counted for him. The tests follow a hand from the request, through play
 * with ProHandRig, to the entry in his index. Some act in AtGameOver, which runs when the hand
 * ends and before it is recorded, because that gap is where a repeated hand or a double count
 * could arise.
 */
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tests.ProHands;

public sealed class PracticeTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public async Task A_practice_table_deals_one_pool_hand_in_its_seat_records_it_and_closes(int size)
    {
        using var harness = new ServerHarness();
        var client = harness.JoinPractice("p1", size);
        var handId = ProHandRig.PlayOneHand(harness, client);

        var hand = (await harness.Server.ProHands.FindAsync(handId))!;
        Assert.Contains(handId, harness.Server.ProHands.PoolOf(size).Select(h => h.HandId));
        // Seat and dealer come from the stored pool hand, not from whichever seat is free, as the
        // person must meet the same situation the pro did.
        Assert.Equal(SeatId.Of(hand.Seat), client.Seat);
        Assert.Equal(SeatId.Of(hand.Dealer), client.GameOfType(GameMessageTypes.StartGame).Select(m => ((StartGameMessage)GameStreamEntry.FromTree(m)!.Message).Dealer).Single());
        Assert.Equal(size, client.GameOfType(GameMessageTypes.Joining).Count());

        var hole = client.SeatOfType(SeatMessageTypes.Hole).Select(m => ((HoleMessage)SeatMessage.FromTree(m)!).Cards).Single();
        var record = harness.Get(ChallengePaths.ProHand(handId, "p1"))!;
        Assert.Equal(client.Seat, record.Child("config")!.Child("seat")!.Text);
        Assert.Equal(hole, HoleCards.FromTree(record.Child("config")!.Child("hole")));
        var gamelog = record.Child("gamelog")!.Children.Values.ToList();
        Assert.Equal(ProHandRig.Actions(client.Game), ProHandRig.Actions(gamelog));
        Assert.Equal(size, gamelog.Count(m => m.Child("type")!.Text == GameMessageTypes.Joining));

        var entry = ProHandIndexEntry.FromTree(harness.Get(ChallengePaths.PlayerProHand("p1", handId)))!;
        var score = client.SeatOfType(SeatMessageTypes.Scores).Select(m => ((ScoresMessage)SeatMessage.FromTree(m)!).Score).Single();
        // The timestamp is copied from the entry under test, so this comparison can't fail on it;
        // the next line checks it apart.
        Assert.Equal(new ProHandIndexEntry(ProHandIndexEntry.BecomePro, 1000, size, score, entry.Timestamp, hole, client.Seat!), entry);
        Assert.True(entry.Timestamp > 0);
        Assert.Equal(1, ProHandRig.Long(harness.Get(ChallengePaths.BecomeProCountOf("p1"))));
        Assert.Empty(harness.Server.Seater.TablesOf(ChallengePaths.BecomeProBranch));
        Assert.Null(harness.Server.Seater.TableOf("p1"));
        Assert.Null(harness.Get(ChallengePaths.BecomeProQueueOf("p1")));
        client.AssertConformant();

        // The hand is over for good: waiting longer deals nothing more.
        harness.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(1, client.HandsOver);
    }

    [Fact]
    public void A_practice_player_never_meets_a_hand_twice_even_when_he_asks_again_the_moment_a_hand_ends()
    {
        // Two house hands per pro at two seats: 8 in the pool, then fresh hands.
        using var harness = new ServerHarness();
        var clients = new List<ScriptedClient>();
        // The end of each client's hand calls Next again, so the hands chain themselves; the count
        // of 11 ends the chain, leaving the last client without a successor.
        void Next()
        {
            if (clients.Count == 11)
            {
                return;
            }

            var client = harness.JoinPractice("p1", 2);
            clients.Add(client);
            // As the table screen does: leave and ask for the next hand at once, before the last one is recorded.
            client.AtGameOver = () =>
            {
                client.Leave();
                Next();
            };
        }

        Next();
        harness.RunUntil(() => clients.Count == 11 && clients[^1].HandsOver == 1, TimeSpan.FromMinutes(30), "eleven practice hands are played");
        var seen = clients.Select(ProHandRig.HandIdOf).ToList();
        ProHandRig.RunUntilIndexed(harness, "p1", seen[^1]);

        Assert.Equal(seen.Count, seen.Distinct().Count());
        var pool = harness.Server.ProHands.PoolOf(2).Select(h => h.HandId).ToHashSet();
        // The pool's 8 hands are all used up, which leaves 3 of the 11 as fresh hands from outside
        // it.
        Assert.Equal(8, seen.Count(pool.Contains));
        Assert.Equal(11, ProHandRig.Long(harness.Get(ChallengePaths.BecomeProCountOf("p1"))));
        Assert.All(clients, c => c.AssertConformant());
    }

    [Fact]
    public void A_request_made_before_the_last_hand_is_recorded_never_gets_that_hand()
    {
        // One house hand per pro keeps the pool small, so a repeat would be likely if the first
        // hand weren't held back from the second request.
        using var harness = new ServerHarness(houseHands: new Dictionary<int, int> { [2] = 1 });
        var first = harness.JoinPractice("p1", 2);
        ScriptedClient? second = null;
        first.AtGameOver = () =>
        {
            first.Leave();
            second = harness.JoinPractice("p1", 2);
        };
        var handId = ProHandRig.PlayOneHand(harness, first);
        // The callback has run by now, since the first hand was played to its end, so second is
        // set.
        harness.RunUntil(() => second!.HandsOver == 1, TimeSpan.FromMinutes(3), "the second hand is played");
        Assert.NotEqual(handId, ProHandRig.HandIdOf(second!));
    }

    [Fact]
    public void A_practice_hand_that_ended_just_before_a_restart_is_counted_once()
    {
        using var harness = new ServerHarness();
        var client = harness.JoinPractice("p1", 6);
        var stopped = false;
        // Stopping the server inside the callback catches the moment after the hand ends and
        // before its index entry is written, which the null check below confirms.
        client.AtGameOver = () =>
        {
            if (!stopped)
            {
                stopped = true;
                harness.Server.Dispose();
            }
        };
        harness.RunUntil(() => stopped, TimeSpan.FromMinutes(3), "the hand ends");
        var handId = ProHandRig.HandIdOf(client);
        Assert.Null(harness.Get(ChallengePaths.PlayerProHand("p1", handId)));

        client.AtGameOver = null;
        harness.Restart();
        ProHandRig.RunUntilIndexed(harness, "p1", handId);
        // The first restart completes the record. The second starts with it already complete and
        // must add nothing, or the count would be 2.
        harness.Restart();
        harness.Advance(TimeSpan.FromSeconds(10));

        Assert.Equal(1, ProHandRig.Long(harness.Get(ChallengePaths.BecomeProCountOf("p1"))));
        Assert.Single(harness.Get(ChallengePaths.PlayerProHands("p1"))!.Children);
        Assert.Equal(1, client.HandsOver);
        Assert.Empty(harness.Server.Seater.TablesOf(ChallengePaths.BecomeProBranch));
        client.AssertConformant();
    }

    [Fact]
    public void The_hundredth_practice_hand_makes_a_pro_whose_fresh_hands_join_the_pool_for_others()
    {
        // With no house hands the pool starts empty, so the first hand has to be fresh. The stored
        // count of 99 makes it the hundredth.
        using var harness = new ServerHarness(houseHands: new Dictionary<int, int>());
        harness.Admin.Set(ChallengePaths.BecomeProCountOf("p1"), TreeValue.Of(99L));
        var client = harness.JoinPractice("p1", 2);
        var first = ProHandRig.PlayOneHand(harness, client);
        Assert.Equal(100, ProHandRig.Long(harness.Get(ChallengePaths.BecomeProCountOf("p1"))));
        Assert.Equal(TreeValue.True, harness.Get(ChallengePaths.ProFlag("p1")));
        Assert.Contains(harness.Log.Lines, l => l.Contains(ProHandRecorder.BecameProLog + "p1", StringComparison.Ordinal));
        // That hand was fresh and he was no pro yet when it was dealt: it stays out of the pool.
        Assert.Empty(harness.Server.ProHands.PoolOf(2));

        client.Leave();
        var again = harness.JoinPractice("p1", 2);
        var pros = ProHandRig.PlayOneHand(harness, again);
        Assert.NotEqual(first, pros);
        // Now that he is a pro, his second hand enters the pool and is the only one there.
        var pooled = Assert.Single(harness.Server.ProHands.PoolOf(2));
        Assert.Equal(("p1", pros), (pooled.Pro, pooled.HandId));

        var other = harness.JoinPractice("p2", 2);
        Assert.Equal(pros, ProHandRig.PlayOneHand(harness, other));
        // A pooled hand is replayed from the pro's seat, so p2 sits where p1 sat.
        Assert.Equal(again.Seat, other.Seat);
    }
}
