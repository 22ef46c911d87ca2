/*
 * Opens the compare screen through the app's router and checks what it shows and how its two
 * tables play. A test stores hands through ReplayRig, sets the GameState fields the screen works
 * from, and only then calls Open. After that it reads the screen's objects through rig.Compare and
 * moves time on through rig.Host. GameState is static, so those values must be in place before the
 * screen loads.
 */
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Replay;

/// <summary>The compare screen opened through the router: both plays of a hand, the scores, the not-played notice.</summary>
public sealed class CompareScreenTests : IDisposable
{
    private static readonly HoleCards Mine = new("HA", "SK");
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Waits for the router to show the screen, at most two seconds, then runs two more frames so
    /// that the checks see it after its first updates.
    /// </summary>
    private void Open(GameState.CompareType type, string? handId, string? opponent)
    {
        rig.App.LoadCompareHandScene(type, handId, opponent, "6");
        rig.Host.RunUntil(() => rig.Host.CurrentScreen?.Name == CompareScreen.ScreenName, TimeSpan.FromSeconds(2), "the compare screen");
        rig.Host.RunFrames(2);
    }

    [Fact]
    public void A_challenge_hand_the_opponent_has_not_played_shows_only_the_users_table_the_notice_and_no_opponent_score()
    {
        // Only the user's play is stored. Together with the completed flag set to false below,
        // this is a hand the opponent still has to play.
        rig.StorePro("pro-1", ReplayRig.Uid, "s2", StoredHandBuilder.FoldedHand(), Mine);
        GameState.challengeHandUserScore = 12;
        GameState.challengeHandOpponentCompleted = false;
        GameState.TableSize = 6;

        Open(GameState.CompareType.FROM_CHALLENGE_DETAILS, "pro-1", "u9");
        var compare = rig.Compare;

        Assert.True(compare.TableArea1.Active);
        Assert.False(compare.TableArea2.Active);
        Assert.True(compare.NotPlayedText.Active);
        // Neither colour may show: without a play there is no score, and a green 0 would look like
        // one.
        Assert.False(compare.OpponentScoreGreen.Active || compare.OpponentScoreRed.Active);
        Assert.True(compare.UserScoreGreen.Active);
        Assert.Equal("12", compare.UserScoreGreen.Content);
        Assert.False(compare.LoadingObject1.Active);
        Assert.True(compare.Player1.IsReady);
        Assert.False(compare.Player2.IsReady);
        Assert.Equal("pro-1", GameState.reviewHandID);
        // Fetching a pair with the opponent's record missing logs this line, so its absence shows
        // that the screen did not take that path.
        Assert.False(rig.LogHas(Gamelog.NoOpponentProRecordLog));
    }

    /// <summary>
    /// Zero counts as green. Scores are rounded to two decimals and trailing zeros are dropped, so
    /// -3.14159 gives -3.14, 7.005 gives 7.01 and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(-12.5, false, "-12.5")]
    [InlineData(-3.14159, false, "-3.14")]
    [InlineData(0, true, "0")]
    [InlineData(7.005, true, "7.01")]
    public void A_score_shows_in_green_from_zero_up_and_in_red_below_with_its_sign(double score, bool green, string text)
    {
        // The labels start in the state for a negative score, so the rows from zero up prove that
        // ShowScore switches both of them.
        var g = new Vantelo.Engine.Ui.Text("g") { Active = false };
        var r = new Vantelo.Engine.Ui.Text("r") { Active = true };
        CompareSceneManager.ShowScore(score, g, r);
        Assert.Equal(green, g.Active);
        Assert.Equal(!green, r.Active);
        Assert.Equal(text, (green ? g : r).Content);
    }

    [Fact]
    public void A_statistics_compare_replays_the_same_seat_of_another_table_on_the_second_view_and_both_follow_one_play_button()
    {
        // Two records of the same deal from different tables, with the same cards on s2 and s3 but
        // other players. The second is built with its own gap, so the two replays need not keep
        // the same pace.
        rig.StoreNlh("txn-1", "hand-A", StoredHandBuilder.FoldedHand(), (ReplayRig.Uid, "s2", Mine), ("u2", "s3", new HoleCards("C2", "D7")));
        rig.StoreNlh("txn-2", "hand-A", StoredHandBuilder.FoldedHand(gapMs: 8000), ("u4", "s2", Mine), ("u5", "s3", new HoleCards("C2", "D7")));
        GameState.vanteloStatsTxnId1 = "txn-1";
        GameState.vanteloStatsTxnId2 = "txn-2";
        GameState.challengeHandUserScore = -4;
        GameState.challengeHandOpponentScore = 9.5;
        GameState.challengeHandOpponentCompleted = true;

        Open(GameState.CompareType.VANTELO_STATS_BEST_WINS, null, null);
        var compare = rig.Compare;
        Assert.True(compare.TableArea2.Active);
        Assert.False(compare.NotPlayedText.Active);
        Assert.Equal("-4", compare.UserScoreRed.Content);
        Assert.True(compare.UserScoreRed.Active && !compare.UserScoreGreen.Active);
        Assert.Equal("9.5", compare.OpponentScoreGreen.Content);
        // The second view follows the seat the user had at the first table, although u4 sat there
        // in the second record.
        Assert.Equal("s2", compare.Player2.userSeat);
        Assert.True(compare.Player1.IsReady && compare.Player2.IsReady);

        var ended = 0;
        compare.Player1.RunEnded += _ => ended++;
        compare.Player2.RunEnded += _ => ended++;
        // Only the first table's button is tapped; the second must start with it.
        rig.Host.Tap(compare.Player1.but!);
        rig.Host.RunFrames(1);
        Assert.True(compare.Player1.buttonActive && compare.Player2.buttonActive);
        // The space key stops both tables, and the second press further down starts them again.
        rig.Host.Type(" ");
        rig.Host.RunFrames(1);
        Assert.False(compare.Player1.buttonActive || compare.Player2.buttonActive);
        rig.Host.Type(" ");
        // Counts one RunEnded from each table, so a replay that stays paused fails here.
        rig.Host.RunUntil(() => ended == 2, TimeSpan.FromSeconds(60), "both tables to reach the end");

        compare.BackButtonClicked();
        rig.Host.RunFrames(1);
        Assert.Equal(GameState.CompareType.UNSET, GameState.compareType);
    }
}
