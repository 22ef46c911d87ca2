/*
 * Checks the reward catalogue and the two services that write a player's results, RewardService
 * for reward counts and LeaderboardService for scores, against the server of a LiveTableRig. The
 * calls only start the work, so a test runs frames or waits for the callback before it reads what
 * is stored. A score is first awarded with AwardScore and then submitted; without an award behind
 * it, a submission leaves the boards as they were.
 */
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Rewards;

public sealed class RewardTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheCatalogueHasTwentyRewardsInItsOrder()
    {
        var keys = RewardData.rewardsData.Keys.ToList();
        Assert.Equal(20, keys.Count);
        Assert.Equal(["play_hands", "win_hands", "basic_win"], keys.Take(3));
        Assert.Equal(["super_winner", "super_saver", "no_flop"], keys.TakeLast(3));
        // A levelled reward holds an array with one number per level, while no_flop below holds a
        // plain 5 that is paid per count, so 7 counts are worth 35.
        Assert.Equal([5, 10, 50], (int[])RewardData.rewardsData["aces"][RewardData.CountNeededKey]);
        Assert.Equal(6600, ((int[])RewardData.rewardsData["play_hands"][RewardData.RewardAmountKey]).Sum());
        Assert.Equal(5, RewardData.rewardsData["no_flop"][RewardData.RewardAmountKey]);
        Assert.Equal(["The Black Jacks"], (string[])RewardData.rewardsData["black_jacks"][RewardData.RewardTitlesKey]);
    }

    [Theory]
    [InlineData(null, 1L)]
    [InlineData(4L, 5L)]
    public void RaisingACountStartsAtOneOrAddsOne(long? stored, long expected)
    {
        var path = "PlayersData/" + LiveTableRig.Uid + "/Rewards/aces/count";
        // The null case leaves the path empty, so the count has to start at 1 by itself.
        if (stored is { } s)
        {
            rig.Server.Set(path, TreeValue.Of(s));
        }
        (string Name, long Count)? received = null;

        RewardService.IncreaseRewardCount("aces", (n, c) => received = (n, c));
        rig.Host.RunUntil(() => received is not null, TimeSpan.FromSeconds(1), "the count");

        Assert.Equal(("aces", expected), received);
        Assert.Equal(expected, rig.Server.Get(path)!.Long);
        Assert.True(rig.LogHas("Increasing reward count for aces reward successful"));
    }

    /// <summary>
    /// Null when the player has no record on that board, which is how a test sees that nothing was
    /// written.
    /// </summary>
    private TreeValue? Board(string board) => rig.Server.Get(LeaderboardService.LeaderboardNew + "/" + board + "/" + LiveTableRig.Uid);

    [Fact]
    public void TheFirstSubmissionCreatesARecordOnEachBoardAndLaterOnesAdd()
    {
        // Set before the first submission, because the record takes its picture from GameState
        // when it is created.
        GameState.pic_url = "pics/u1.png";
        rig.AwardScore(12.5);
        LeaderboardService.SubmitScoreToLeaderboards(12.5, null);
        // Lets the first submission finish, so the second finds a record to add to: 12.5 + 7.5 =
        // 20.
        rig.Host.RunFrames(2);
        rig.AwardScore(7.5);
        LeaderboardService.SubmitScoreToLeaderboards(7.5, null);
        rig.Host.RunFrames(2);

        foreach (var board in new[] { "AllTime", "Weekly", "Daily" })
        {
            var record = Board(board)!;
            Assert.Equal(20, record.Child("score")!.Double);
            Assert.Equal(LiveTableRig.Uid, record.Child("fuid")!.Text);
            Assert.Equal("Alice", record.Child("display")!.Text);
            Assert.False(record.Child("pro")!.Bool);
            Assert.Equal("pics/u1.png", record.Child("pic_url")!.Text);
        }
    }

    [Fact]
    public void AnIntegerScoreOnRecordIsAddedTo()
    {
        rig.Server.Set(LeaderboardService.LeaderboardNew + "/Daily/" + LiveTableRig.Uid, TreeValue.Map(("fuid", TreeValue.Of(LiveTableRig.Uid)), ("score", TreeValue.Of(40L)), ("display", TreeValue.Of("Old"))));
        // The two awards come to 52.5, which covers the 40 already on record as well as the 12.5
        // submitted.
        rig.AwardScore(40);
        rig.AwardScore(12.5);
        LeaderboardService.SubmitScoreToLeaderboards(12.5, null);
        rig.Host.RunFrames(2);

        Assert.Equal(52.5, Board("Daily")!.Child("score")!.Double);
        // Adding to a record changes its score only: the old name stays and no picture appears.
        Assert.Equal("Old", Board("Daily")!.Child("display")!.Text);
        Assert.Null(Board("Daily")!.Child("pic_url"));
    }

    [Fact]
    public void TwoSubmissionsInFlightEachAddTheirOwnScore()
    {
        rig.AwardScore(10);
        rig.AwardScore(-3);
        // Both go out before a frame is run. If each started from the empty board and overwrote
        // the other, 10 or -3 would be left instead of 10 - 3 = 7.
        LeaderboardService.SubmitScoreToLeaderboards(10, null);
        LeaderboardService.SubmitScoreToLeaderboards(-3, null);
        rig.Host.RunFrames(3);

        Assert.Equal(7, Board("AllTime")!.Child("score")!.Double);
    }

    [Fact]
    public void AScoreTheServerNeverSentIsRefusedOnEveryBoard()
    {
        rig.AwardScore(12.5);
        LeaderboardService.SubmitScoreToLeaderboards(12.5, null);
        rig.Host.RunFrames(2);
        // A second submission of the same hand's score: nothing backs it.
        LeaderboardService.SubmitScoreToLeaderboards(12.5, null);
        rig.Host.RunFrames(2);

        foreach (var board in new[] { "AllTime", "Weekly", "Daily" })
        {
            // 25 would mean that the repeated submission had counted.
            Assert.Equal(12.5, Board(board)!.Child("score")!.Double);
        }
    }

    [Fact]
    public void NobodySignedInSubmitsNothing()
    {
        LeaderboardService.CurrentUser = static () => null;
        LeaderboardService.SubmitScoreToLeaderboards(10, null);
        rig.Host.RunFrames(2);

        Assert.Null(Board("AllTime"));
        Assert.True(rig.LogHas(LeaderboardService.AnonymousSubmitLog));
    }
}
