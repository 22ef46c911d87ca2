/*
 * Checks the notices that follow a hand: reward banners, which wait for each other in a queue, and
 * the percentile notice, which compares the user's score with the stored scores for the same deal
 * and seat. Rewards arrive as seat messages or are raised by a percentile of 100, and each adds to
 * a count in the database that decides the title. The constructor opens and seats the table for
 * all tests.
 */
using Vantelo.Client.Rewards;
using Vantelo.Client.Table;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Table;

/// <summary>The end-of-hand notices: reward notices in a queue and the percentile notice.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    /// <summary>
    /// Runs before each test case, so the key "h1s2" used below matches a deal the server has
    /// recorded as finished by the user at s2.
    /// </summary>
    public NoticeTests()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        // The percentile notices follow a hand of deal "h1" that the player has just finished.
        rig.Server.Set(TablePaths.FinishedDeal(LiveTableRig.Uid, "h1"), TreeValue.Of("s2"));
    }

    public void Dispose() => rig.Dispose();

    private string RewardCountPath(string reward) => "PlayersData/" + LiveTableRig.Uid + "/Rewards/" + reward + "/count";

    [Fact]
    public void TwoRewardsInQuickSuccessionShowTwoNoticesThreeSecondsEachAFifthApart()
    {
        rig.SeatMessage(new RewardMessage("basic_win"));
        // Sent before any frame has run, so both rewards are waiting at once and the second must
        // queue behind the first.
        rig.SeatMessage(new RewardMessage(RewardData.SuperWinner));
        var banner = rig.Table.RewardNotification;
        rig.Host.RunUntil(() => banner.Element.Active, TimeSpan.FromSeconds(1), "the first notice");
        var first = rig.Host.Now;
        Assert.Equal("BASIC WIN", banner.RewardName.Content);
        Assert.Equal("BasicWinImage", banner.BadgeShown);
        Assert.Same(banner.Badges["BasicWinImage"], banner.RewardImage.Sprite);

        rig.Host.RunUntil(() => !banner.Element.Active, TimeSpan.FromSeconds(4), "the first notice to go");
        Assert.InRange((rig.Host.Now - first).TotalSeconds, 2.98, 3.05);
        var gone = rig.Host.Now;
        rig.Host.RunUntil(() => banner.Element.Active, TimeSpan.FromSeconds(1), "the second notice");
        // The banner stays hidden for about 0.2 seconds between the notices, so that the second
        // reads as a new one.
        Assert.InRange((rig.Host.Now - gone).TotalSeconds, 0.18, 0.25);
        Assert.Equal("SUPER WINNER", banner.RewardName.Content);

        rig.Run(3.5);
        Assert.False(banner.Element.Active);
        // The queue's routine ends when nothing is left to show.
        Assert.Null(rig.Table.RewardsNotificationRoutine);
        Assert.Equal(1, rig.Server.Get(RewardCountPath("basic_win"))!.Long);
    }

    /// <summary>
    /// The stored count goes up by one first and the new count is compared with the levels: 4
    /// becomes 5, which is a level, while 10 becomes 11, which is not. The count is stored in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(4, true)]
    public void AOneTimeRewardShowsANoticeOnlyWhenItsCountReachesALevel(long storedBefore, bool shown)
    {
        rig.Server.Set(RewardCountPath("bluffer"), TreeValue.Of(storedBefore));
        rig.SeatMessage(new RewardMessage("bluffer"));
        rig.Run(0.5);

        Assert.Equal(shown, rig.Table.RewardNotification.Element.Active);
        Assert.Equal(storedBefore + 1, rig.Server.Get(RewardCountPath("bluffer"))!.Long);
        if (shown)
        {
            Assert.Equal("SMALL BLUFFER", rig.Table.RewardNotification.RewardName.Content);
        }
    }

    /// <summary>
    /// The sign of the score picks the wording, with 0 counted as a loss, and a percentile of 100
    /// reads "all players" instead of a number.
    /// </summary>
    [Theory]
    [InlineData(-120, 37.5, "You lost less than 37.5% of players who played that hand before you!")]
    [InlineData(0, 100, "You lost less than all players who played that hand before you!")]
    [InlineData(250, 100, "You won more than all players who played that hand before you!")]
    [InlineData(40, 80, "You won more than 80% of players who played that hand before you!")]
    public void ThePercentileMessageFollowsScoreAndPercentile(double score, double percentile, string message) =>
        Assert.Equal(message, TableSceneManager.PercentileMessage(score, percentile));

    [Fact]
    public void AWinBeatingEverybodyShowsThePercentileForTwoSecondsAndRaisesSuperWinner()
    {
        // Keys are scores and values are how many players got them. Three players at -50 lie below
        // 250, and the one entry at 250 does not pull the result down to 75%, so the percentile is
        // 100.
        rig.Server.Set(TablePaths.ScoreCounts("h1s2"), TreeValue.Map(("-50", TreeValue.Of(3L)), ("250", TreeValue.Of(1L))));
        rig.Table.CheckAndDisplayVanteloNotification("h1s2", 250);
        rig.Host.RunUntil(() => rig.Table.VanteloNotification.Active, TimeSpan.FromSeconds(1), "the notice");
        var shown = rig.Host.Now;

        Assert.Equal("Congratulations!", rig.Table.VanteloNotificationCongText.Content);
        Assert.Equal("You won more than all players who played that hand before you!", rig.Table.VanteloNotificationMessageText.Content);
        rig.Host.RunUntil(() => rig.Table.RewardNotification.Element.Active, TimeSpan.FromSeconds(1), "the super winner notice");
        Assert.Equal("SUPER WINNER", rig.Table.RewardNotification.RewardName.Content);
        rig.Host.RunUntil(() => !rig.Table.VanteloNotification.Active, TimeSpan.FromSeconds(3), "the notice to go");
        Assert.InRange((rig.Host.Now - shown).TotalSeconds, 1.98, 2.05);
        Assert.Equal(1, rig.Server.Get(RewardCountPath(RewardData.SuperWinner))!.Long);
    }

    /// <summary>
    /// The losing counterpart: two players at -300 did worse than -20, which again gives 100, but a
    /// negative score raises the saver reward instead of the winner one.
    /// </summary>
    [Fact]
    public void ALossBelowEverybodyRaisesSuperSaver()
    {
        rig.Server.Set(TablePaths.ScoreCounts("h1s2"), TreeValue.Map(("-300", TreeValue.Of(2L)), ("-20", TreeValue.Of(1L))));
        rig.Table.CheckAndDisplayVanteloNotification("h1s2", -20);
        rig.Run(0.5);

        Assert.Equal("You lost less than all players who played that hand before you!", rig.Table.VanteloNotificationMessageText.Content);
        Assert.Equal(1, rig.Server.Get(RewardCountPath(RewardData.SuperSaver))!.Long);
    }

    /// <summary>
    /// Without stored scores there is nothing to compare with, and a percentile of 0 would make an
    /// empty boast; both end in the same log line and no notice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoDistributionOrAPercentileOfZeroShowsNothing(bool stored)
    {
        if (stored)
        {
            // Tied with everybody: nobody is below, so the percentile is 0.
            rig.Server.Set(TablePaths.ScoreCounts("h1s2"), TreeValue.Map(("10", TreeValue.Of(4L))));
        }
        rig.Table.CheckAndDisplayVanteloNotification("h1s2", 10);
        rig.Run(0.5);

        Assert.False(rig.Table.VanteloNotification.Active);
        Assert.True(rig.LogHas(TableSceneManager.PercentileNotAvailableLog));
    }

    [Fact]
    public void ABadgeOfTheSecondLevelShowsTheSecondTitle()
    {
        // Must come before SetRewardNotification: the check stores the count of 10, from which the
        // banner picks the second level.
        Assert.True(RewardNotification.CheckRewardAwarded("bluffer", 10));
        rig.Table.RewardNotification.SetRewardNotification("bluffer");
        Assert.Equal("SerialBlufferImage", rig.Table.RewardNotification.BadgeShown);
        var badges = rig.Table.RewardNotification.Badges;
        // As many distinct sprites as badge names means that no two badges share a picture.
        Assert.Equal(RewardNotification.BadgeNames.Values.Sum(v => v.Length), badges.Values.Distinct().Count());
        Assert.Equal("SERIAL BLUFFER", rig.Table.RewardNotification.RewardName.Content);
        // A one-time reward like "bluffer" is awarded only on its levels, so 11 gives nothing,
        // whereas "no_flop" is awarded at 11 as well.
        Assert.False(RewardNotification.CheckRewardAwarded("bluffer", 11));
        Assert.True(RewardNotification.CheckRewardAwarded("no_flop", 11));
        // The count is kept even when the check answers false.
        Assert.Equal(11L, RewardData.rewardsData["bluffer"][RewardData.CountKey]);
    }
}
