/*
 * Checks when the table of a practice or challenge hand disappears from the tree. Each test seats
 * scripted clients through a ServerHarness, uses ProHandRig to play and record the one hand, then
 * has the person leave, move on or time out, and reads the table's path again. The harness clock
 * moves only through RunUntil and Advance, so each look at the tree follows a step of simulated
 * time that gives the server room to act.
 */
using Vantelo.GameServer.Tables;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tests.ProHands;

/// <summary>A practice or challenge table deals one hand: its streams must not stay in the tree for good, one table per hand.</summary>
public sealed class VisitTableCleanupTests
{
    /// <summary>
    /// "leaves" and "times out" are compared by text in the test below; the remaining value falls
    /// to the else branch, so a new value added here would run as a request for the next hand.
    /// </summary>
    public static TheoryData<string> WaysOfBeingDone => ["leaves", "asks for the next hand", "times out"];

    [Theory]
    [MemberData(nameof(WaysOfBeingDone))]
    public void A_finished_practice_table_stays_while_its_person_looks_at_it_and_goes_once_he_is_done(string how)
    {
        using var harness = new ServerHarness();
        var client = harness.JoinPractice("p1", 6);
        if (how == "times out")
        {
            // Timed out in his hand: his seat record went with it (and the rest of the stream is withheld from him), so
            // the table goes once the hand is recorded.
            client.Acting = false;
            // HandIdOf takes the single StartGame message and throws if there is none, so the deal
            // has to arrive before the hand id is read.
            harness.RunUntil(() => client.GameOfType(GameMessageTypes.StartGame).Any(), TimeSpan.FromMinutes(1), "p1 is dealt in");
            ProHandRig.RunUntilIndexed(harness, "p1", ProHandRig.HandIdOf(client));
            Assert.Contains(harness.Log.Lines, l => l.StartsWith(NlhTable.KickedLog, StringComparison.Ordinal));
            harness.Advance(TimeSpan.FromSeconds(1));
            Assert.Null(harness.Get(TablePaths.Table(client.Branch, client.Table!)));
            return;
        }

        ProHandRig.PlayOneHand(harness, client);
        var table = TablePaths.Table(client.Branch, client.Table!);

        // A client that subscribes only now still finds the whole hand.
        harness.Advance(TimeSpan.FromMinutes(5));
        // Five minutes after the hand the stored stream has as many entries as the client
        // received, so nothing was trimmed while he stayed.
        Assert.Equal(client.Game.Count, harness.Get(TablePaths.GamePlayOf(client.Branch, client.Table!))!.ChildCount);

        ScriptedClient? next = null;
        if (how == "leaves")
        {
            client.Leave();
        }
        else
        {
            // The same user joins again without leaving first; taking a seat elsewhere is what
            // ends his stay at the old table.
            next = harness.JoinPractice("p1", 6);
            harness.RunUntil(() => next.Seat is not null, TimeSpan.FromSeconds(10), "p1 sits at his next table");
            Assert.NotEqual(client.Table, next.Table);
        }

        harness.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(harness.Get(table));
        client.AssertConformant();
        if (next is not null)
        {
            // Only the old table may go: the one he now sits at must survive the same second of
            // cleanup.
            Assert.NotNull(harness.Get(TablePaths.Table(next.Branch, next.Table!)));
        }
    }

    [Fact]
    public async Task A_challenge_table_goes_once_its_person_has_left_it()
    {
        using var harness = new ServerHarness();
        Challenges.ChallengeFunctionTests.Person(harness, "ann");
        Challenges.ChallengeFunctionTests.Person(harness, "bob", pro: true);
        var reply = (await harness.Server.Challenges.CreateAsync("ann", Challenges.ChallengeFunctionTests.Request("ann", "bob", hands: 20)))!;
        var id = reply.Child("data")!.Child("challenge_id")!.Text;
        var handId = harness.Get($"{ChallengePaths.Challenge(id)}/{ChallengeKeys.Hands}")!.Children.Keys.First();

        var client = harness.JoinChallengeHand("ann", id, handId);
        ProHandRig.PlayOneHand(harness, client);
        var table = TablePaths.Table(client.Branch, client.Table!);
        // The hand is already recorded here, so this wait shows that recording alone does not
        // remove the table while ann is still at it.
        harness.Advance(TimeSpan.FromMinutes(1));
        Assert.NotNull(harness.Get(table));

        client.Leave();
        harness.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(harness.Get(table));
    }

    [Fact]
    public void A_start_removes_the_finished_practice_tables_a_previous_run_left_once_their_people_are_done()
    {
        using var harness = new ServerHarness();
        var looking = harness.JoinPractice("p1", 6);
        var gone = harness.JoinPractice("p2", 6);
        ProHandRig.PlayOneHand(harness, looking);
        ProHandRig.PlayOneHand(harness, gone);
        gone.Leave();
        // As a run before this cleanup left them: streams of closed tables, the seat record of one person still there.
        var stale = TablePaths.Table(ChallengePaths.BecomeProBranch, "t-old");
        // The stale table gets one game entry and one seat stream for p2 but no seat record, so
        // nobody counts as still looking at it.
        harness.Admin.Set($"{stale}/{TablePaths.GamePlay}/0", TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.Joining)), ("index", TreeValue.Of(0L))));
        harness.Admin.Set($"{stale}/{TablePaths.SeatStreams}/p2/0", TreeValue.Map(("type", TreeValue.Of(SeatMessageTypes.Scores))));
        var lookingAt = TablePaths.Table(looking.Branch, looking.Table!);

        harness.Restart();
        harness.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(harness.Get(stale));
        Assert.NotNull(harness.Get(lookingAt));

        // The table that outlived the restart must still react to its person leaving, so the
        // server has to keep following it after a start.
        looking.Leave();
        harness.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(harness.Get(lookingAt));
    }
}
