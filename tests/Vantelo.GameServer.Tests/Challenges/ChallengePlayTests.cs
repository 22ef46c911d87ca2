/*
 * Plays challenges through to their results on a test server with scripted clients. A challenge is
 * created through the server function, then each of its hands is requested, dealt at a table of
 * its own and left again, and the tests compare what the clients were told with what the tree
 * holds. They cover totals, prizes, what each side may read and when, requests that must not be
 * seated, and server restarts in the middle of a hand.
 */
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.Tests.ProHands;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Tests.Challenges;

public sealed class ChallengePlayTests
{
    /// <summary>
    /// Creates a challenge and returns its id with the ids of its hands, read from the stored
    /// challenge because the reply does not serve that purpose here. Opponents who are people must
    /// already be marked as pros.
    /// </summary>
    private static async Task<(string Id, List<string> Hands)> CreateAsync(ServerHarness harness, string creator, string opponent, long hands = 20)
    {
        var reply = (await harness.Server.Challenges.CreateAsync(creator, ChallengeFunctionTests.Request(creator, opponent, hands: hands)))!;
        var id = reply.Child(F.Data)!.Child(F.ChallengeId)!.Text;
        return (id, [.. harness.Get(ChallengePaths.Challenge(id))!.Child(K.Hands)!.Children.Keys]);
    }

    /// <summary>Plays every hand of the challenge for <paramref name="uid"/>, one table visit each, as the routing does.</summary>
    private static List<ScriptedClient> PlayAll(ServerHarness harness, string uid, string id, IEnumerable<string> hands, Func<ScriptedClient, NextMessage, UserActionMessage?>? play = null)
    {
        var clients = new List<ScriptedClient>();
        foreach (var hand in hands)
        {
            var client = harness.JoinChallengeHand(uid, id, hand, play);
            clients.Add(client);
            // The table must deal the very hand that was asked for, not just any hand of the
            // challenge.
            Assert.Equal(hand, ProHandRig.PlayOneHand(harness, client));
            // The player has to be gone from this table before he asks for the next hand.
            client.Leave();
        }

        // One client per hand, in the order played, so that two players' lists can be compared
        // position by position.
        return clients;
    }

    /// <summary>
    /// The score the player was shown. Single makes the test fail if the client received no score
    /// message or more than one.
    /// </summary>
    private static double ScoreOf(ScriptedClient client) => client.SeatOfType(SeatMessageTypes.Scores).Select(m => ((ScoresMessage)SeatMessage.FromTree(m)!).Score).Single();

    [Fact]
    public async Task A_twenty_hand_challenge_against_a_house_pro_is_played_to_both_statuses_completed_with_the_right_totals_and_prize()
    {
        using var harness = new ServerHarness();
        ChallengeFunctionTests.Person(harness, "ann");
        var house = HousePros.All[2].Uid;
        var (id, hands) = await CreateAsync(harness, "ann", house);
        var clients = PlayAll(harness, "ann", id, hands);

        var challenge = harness.Get(ChallengePaths.Challenge(id))!;
        var config = challenge.Child(K.Config)!;
        // Scores by hand id as the client saw them, collected apart from the tree so that the two
        // can be checked against each other.
        var mine = clients.ToDictionary(ProHandRig.HandIdOf, ScoreOf);
        foreach (var (hand, state) in challenge.Child(K.Hands)!.Children)
        {
            Assert.Equal(TreeValue.True, state.Child("ann")!.Child(K.Completed));
            Assert.Equal(mine[hand], state.Child("ann")!.Child(K.Score)!.Double);
            // Both have played it: its cards are shown, the ones the player held.
            var index = ProHandIndexEntry.FromTree(harness.Get(ChallengePaths.PlayerProHand("ann", hand)))!;
            Assert.Equal(index.Hole, HoleCards.FromTree(state.Child(K.Hole)));
            // The player's own index entry leads back to the challenge, which sets the hand apart
            // from a practice hand.
            Assert.Equal((ProHandIndexEntry.Challenge, id, 6L), (index.GameType, index.ChallengeId, index.TableSize));
        }

        var total = Math.Round(mine.Values.Sum(), 2);
        Assert.Equal(K.StatusCompleted, config.Child("ann")!.Child(K.Status)!.Text);
        Assert.Equal(total, config.Child("ann")!.Child(K.TotalScore)!.Double, 6);
        Assert.Equal(K.StatusCompleted, harness.Get(ChallengePaths.PlayerChallenge("ann", id))!.Child(K.Status)!.Text);
        var houseTotal = config.Child(house)!.Child(K.TotalScore)!.Double;
        var credit = CreditRecord.FromTree(harness.Get(CreditRecord.PathOf("ann", CreditRecord.ChallengePrizeId(id))));
        // The play is not fixed in advance, so the prize follows from the totals: the player gets
        // 2000000 cents for the higher one, half of that for a tie, and no credit record for the
        // lower one.
        long? expected = total > houseTotal ? 2000000 : total == houseTotal ? 1000000 : null;
        Assert.Equal(expected, credit?.Cents);
        // The house pro gets nothing in any of the three cases, not even when he wins.
        Assert.Null(harness.Get(CreditRecord.LedgerOf(house)));
        // Practice counts only practice hands.
        Assert.Null(harness.Get(ChallengePaths.BecomeProCountOf("ann")));
        Assert.All(clients, c => c.AssertConformant());

        // Now he may read the house pro's scores and total.
        var seen = harness.Db.User("ann").Get(ChallengePaths.Challenge(id))!;
        // The same reads gave nothing right after creation; finishing his own side is what opens
        // them to the player.
        Assert.Equal(houseTotal, seen.Child(K.Config)!.Child(house)!.Child(K.TotalScore)!.Double);
        Assert.All(seen.Child(K.Hands)!.Children.Values, h => Assert.NotNull(h.Child(house)!.Child(K.Score)));
        Assert.NotNull(harness.Db.User("ann").Get(ChallengePaths.ProHand(hands[0], house)));
    }

    [Fact]
    public async Task Two_people_play_the_same_hands_in_the_same_seats_and_the_higher_total_alone_is_paid_once()
    {
        using var harness = new ServerHarness();
        ChallengeFunctionTests.Person(harness, "ann");
        ChallengeFunctionTests.Person(harness, "bob", pro: true);
        var (id, hands) = await CreateAsync(harness, "ann", "bob");

        // Ann folds whenever she can; Bob checks and calls: both play the same deals from the same seats.
        var ann = PlayAll(harness, "ann", id, hands, (client, next) => next.Action.StartsWith("check", StringComparison.Ordinal)
            ? new UserActionMessage(ActionNames.Check)
            : new UserActionMessage(ActionNames.Fold));
        // Ann has finished and Bob has not started. He must learn neither her scores nor the
        // cards, since he is about to play the same deals.
        var midway = harness.Db.User("bob").Get(ChallengePaths.Challenge(id))!;
        Assert.All(midway.Child(K.Hands)!.Children.Values, h => Assert.Null(h.Child("ann")!.Child(K.Score)));
        Assert.All(midway.Child(K.Hands)!.Children.Values, h => Assert.Null(h.Child(K.Hole)));
        // One finished side decides nothing, so no prize is recorded yet.
        Assert.Null(CreditRecord.FromTree(harness.Get(CreditRecord.PathOf("ann", CreditRecord.ChallengePrizeId(id)))));

        var bob = PlayAll(harness, "bob", id, hands);
        // Scores can be compared only if both sat in the same place for each deal.
        Assert.Equal(ann.Select(c => c.Seat), bob.Select(c => c.Seat));
        for (var i = 0; i < hands.Count; i++)
        {
            // The private card messages are compared as text, hand by hand, to show that both were
            // dealt the same cards.
            Assert.Equal(
                ann[i].SeatOfType(SeatMessageTypes.Hole).Single().Child("data")!.ToString(),
                bob[i].SeatOfType(SeatMessageTypes.Hole).Single().Child("data")!.ToString());
        }

        var config = harness.Get($"{ChallengePaths.Challenge(id)}/{K.Config}")!;
        var totals = new[] { "ann", "bob" }.ToDictionary(u => u, u => config.Child(u)!.Child(K.TotalScore)!.Double);
        Assert.Equal(Math.Round(ann.Sum(ScoreOf), 2), totals["ann"], 6);
        Assert.Equal(Math.Round(bob.Sum(ScoreOf), 2), totals["bob"], 6);
        // A player without a prize record counts as 0, so the sum below shows that the full prize
        // went out once and was not split.
        var paid = new[] { "ann", "bob" }.ToDictionary(u => u, u => CreditRecord.FromTree(harness.Get(CreditRecord.PathOf(u, CreditRecord.ChallengePrizeId(id))))?.Cents ?? 0);
        Assert.Equal(2000000, paid.Values.Sum());
        // Single also fails if both were paid.
        Assert.Equal(totals["ann"] > totals["bob"] ? "ann" : "bob", paid.Single(p => p.Value > 0).Key);

        // A play marked already is never marked again.
        Assert.Null(ChallengeResults.Mark(harness.Get(ChallengePaths.Challenge(id)), hands[0], "bob", 99, new HoleCards("SA", "SK")));
        // Other credits may stand in the same ledgers, so only ids that begin with the prize
        // prefix are counted, over both players.
        var prizes = new[] { "ann", "bob" }.Sum(u => harness.Get(CreditRecord.LedgerOf(u))!.Children.Keys.Count(k => k.StartsWith(CreditRecord.Prize + "-", StringComparison.Ordinal)));
        Assert.Equal(1, prizes);
    }

    [Fact]
    public async Task A_request_for_a_hand_that_is_not_the_players_to_play_is_removed_and_seats_nobody()
    {
        using var harness = new ServerHarness();
        ChallengeFunctionTests.Person(harness, "ann");
        ChallengeFunctionTests.Person(harness, "bob", pro: true);
        ChallengeFunctionTests.Person(harness, "eve");
        var (id, hands) = await CreateAsync(harness, "ann", "bob");
        // Ann plays the first hand so that it can serve twice below: as one she has already played
        // and as one that Bob still has to play.
        var played = harness.JoinChallengeHand("ann", id, hands[0]);
        ProHandRig.PlayOneHand(harness, played);
        played.Leave();

        var cases = new (string Uid, string Challenge, string Hand, bool PayFee)[]
        {
            ("eve", id, hands[1], true),          // not his challenge
            ("ann", id, hands[0], true),          // played already
            ("ann", id, "hnothere", true),        // not a hand of it
            ("ann", "cnothere", hands[1], true),  // no such challenge
            ("bob", id, hands[0], false),         // his own, but he has not paid the entry fee
        };
        foreach (var (uid, challenge, hand, payFee) in cases)
        {
            var client = harness.JoinChallengeHand(uid, challenge, hand, payFee: payFee);
            // Gives the server time to handle the request, so that an empty result means refused
            // and not merely waiting.
            harness.Advance(TimeSpan.FromSeconds(5));
            Assert.Null(client.Table);
            // The request has to be taken out of the queue as well; left there, it would be looked
            // at again.
            Assert.Null(harness.Get(ChallengePaths.ChallengeQueueOf(uid)));
            Assert.Null(harness.Server.Seater.TableOf(uid));
        }

        // The log names the refused player, here for an outsider and for the one who has not paid.
        Assert.True(harness.Log.Contains(Vantelo.GameServer.Seating.Seater.RefusedChallengeHandLog + "eve"));
        Assert.True(harness.Log.Contains(Vantelo.GameServer.Seating.Seater.RefusedChallengeHandLog + "bob"));

        // Once paid, the same request is dealt.
        var paid = harness.JoinChallengeHand("bob", id, hands[0]);
        Assert.Equal(hands[0], ProHandRig.PlayOneHand(harness, paid));
    }

    /// <summary>
    /// Stops the server at one of two moments, on the player's turn or as the game-over message
    /// reaches him, and expects the restored table to finish the hand and record it a single time.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_restart_in_a_challenge_hand_or_just_after_it_records_the_hand_once(bool atGameOver)
    {
        using var harness = new ServerHarness();
        ChallengeFunctionTests.Person(harness, "ann");
        var (id, hands) = await CreateAsync(harness, "ann", HousePros.All[0].Uid);
        var client = harness.JoinChallengeHand("ann", id, hands[0]);
        if (atGameOver)
        {
            var stopped = false;
            // The flag lets the server be disposed of once, from inside the client's handler,
            // before the code that records the result has run.
            client.AtGameOver = () =>
            {
                if (!stopped)
                {
                    stopped = true;
                    harness.Server.Dispose();
                }
            };
            harness.RunUntil(() => stopped, TimeSpan.FromMinutes(3), "the hand ends");
            // Confirms that the stop came early enough: the hand is over for the client but not
            // yet recorded.
            Assert.Null(harness.Get(ChallengePaths.ProHand(hands[0], "ann")));
            client.AtGameOver = null;
            harness.Restart();
        }
        else
        {
            // The client stops answering so that the hand waits on its turn while the server goes
            // down.
            client.Acting = false;
            harness.RunUntil(() => client.PendingTurn is not null, TimeSpan.FromMinutes(1), "ann's first turn", TimeSpan.FromMilliseconds(100));
            var turn = client.PendingTurn!;
            harness.Restart();
            harness.Advance(TimeSpan.FromMilliseconds(100));
            // Answers the turn that the earlier server asked for; the restored table has to accept
            // it as its own.
            client.Post(ScriptedClient.CheckOrCall(client, turn));
            client.Acting = true;
        }

        harness.RunUntil(() => client.HandsOver == 1, TimeSpan.FromMinutes(3), "the hand ends");
        // Without this line in the log the hand might have ended some other way than by being
        // restored.
        Assert.True(harness.Log.Contains(Vantelo.GameServer.Tables.NlhTable.RestoredLog));
        ProHandRig.RunUntilIndexed(harness, "ann", hands[0]);
        // A second restart, now with the hand recorded, gives the server another chance to record
        // it twice.
        harness.Restart();
        harness.Advance(TimeSpan.FromSeconds(10));

        var state = harness.Get($"{ChallengePaths.Challenge(id)}/{K.Hands}/{hands[0]}/ann")!;
        Assert.Equal(TreeValue.True, state.Child(K.Completed));
        Assert.Equal(ScoreOf(client), state.Child(K.Score)!.Double);
        // One ending and one start message: the restored hand went on and was not dealt again from
        // the beginning.
        Assert.Equal(1, client.HandsOver);
        Assert.Single(client.GameOfType(GameMessageTypes.StartGame));
        // One of twenty hands is done, so the player's side of the challenge stays pending.
        Assert.Equal(K.Pending, harness.Get($"{ChallengePaths.Challenge(id)}/{K.Config}/ann/{K.Status}")!.Text);
        Assert.Single(harness.Get(ChallengePaths.PlayerProHands("ann"))!.Children);
        // The finished table must not come back with the restart.
        Assert.Empty(harness.Server.Seater.TablesOf(ChallengePaths.ChallengesBranch));
        client.AssertConformant();

        // The next hand of the challenge is dealt as usual.
        client.Leave();
        var next = harness.JoinChallengeHand("ann", id, hands[1]);
        Assert.Equal(hands[1], ProHandRig.PlayOneHand(harness, next));
    }
}
