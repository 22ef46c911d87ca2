/*
 * Tests the game server's timed upkeep: emptying the daily and weekly leaderboards at their
 * boundaries, and keeping the published version equal to the build code. Time is simulated, so a
 * test writes data, advances the clock past the moment in question and reads the tree again. Score
 * puts an entry and its backing award in place together, and Award reads a board's awards back.
 */
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Periods;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.GameServer.Tests.Periods;

public sealed class UpkeepTests
{
    /// <summary>
    /// 1 January 2026 is a Thursday, so its week began on Monday 29 December. The second row is the
    /// last second of that week's Sunday, where the next day and next week coincide; the third is
    /// Monday midnight itself, which already belongs to the new week and has its next weekly
    /// boundary seven days on.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T00:00:00Z", "2026-01-01", "2025-12-29", "2026-01-02T00:00:00Z", "2026-01-05T00:00:00Z")]
    [InlineData("2026-01-04T23:59:59Z", "2026-01-04", "2025-12-29", "2026-01-05T00:00:00Z", "2026-01-05T00:00:00Z")]
    [InlineData("2026-01-05T00:00:00Z", "2026-01-05", "2026-01-05", "2026-01-06T00:00:00Z", "2026-01-12T00:00:00Z")]
    public void Days_start_at_midnight_utc_and_weeks_on_monday(string now, string day, string week, string nextDay, string nextWeek)
    {
        var at = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(day, LeaderboardPeriod.DayOf(at));
        Assert.Equal(week, LeaderboardPeriod.WeekOf(at));
        Assert.Equal(DateTimeOffset.Parse(nextDay, System.Globalization.CultureInfo.InvariantCulture), LeaderboardPeriod.NextDay(at));
        Assert.Equal(DateTimeOffset.Parse(nextWeek, System.Globalization.CultureInfo.InvariantCulture), LeaderboardPeriod.NextWeek(at));
    }

    private static void Score(ServerHarness harness, string board)
    {
        harness.Admin.Set($"{board}/u1", TreeValue.Map(("fuid", TreeValue.Of("u1")), ("score", TreeValue.Of(5.0))));
        // Award paths take only the last segment of the board's path, the text after its final
        // slash.
        harness.Admin.Set(ScoreAward.PathOf(board[(board.LastIndexOf('/') + 1)..], "u1"), ScoreAward.Seed(5).ToTree());
    }

    private static TreeValue? Award(ServerHarness harness, string board) => harness.Get(ScoreAward.BoardPath(board[(board.LastIndexOf('/') + 1)..]));

    [Fact]
    public void The_daily_board_empties_each_midnight_and_the_weekly_board_each_monday()
    {
        // The harness clock starts on Thursday 2026-01-01 00:00 UTC.
        using var harness = new ServerHarness();
        Score(harness, TablePaths.LeaderboardNewDaily);
        Score(harness, TablePaths.LeaderboardNewWeekly);

        harness.Advance(TimeSpan.FromHours(23.9));
        Assert.NotNull(harness.Get(TablePaths.LeaderboardNewDaily));

        harness.Advance(TimeSpan.FromHours(0.2));
        Assert.Null(harness.Get(TablePaths.LeaderboardNewDaily));
        Assert.NotNull(harness.Get(TablePaths.LeaderboardNewWeekly));
        // The awards that back a board's entries start again with it, or last period's would back this one's.
        Assert.Null(Award(harness, TablePaths.LeaderboardNewDaily));
        Assert.NotNull(Award(harness, TablePaths.LeaderboardNewWeekly));

        Score(harness, TablePaths.LeaderboardNewDaily);
        // The clock stood at 24.1 hours; 2.8 days bring it to 91.3, short of Monday at 96, and the
        // next 0.2 days to 96.1.
        harness.Advance(TimeSpan.FromDays(2.8));
        Assert.NotNull(harness.Get(TablePaths.LeaderboardNewWeekly));
        harness.Advance(TimeSpan.FromDays(0.2));
        Assert.Null(harness.Get(TablePaths.LeaderboardNewWeekly));
        Assert.Null(harness.Get(TablePaths.LeaderboardNewDaily));
        Assert.True(harness.Log.Contains(LeaderboardPeriods.EmptiedLog));
    }

    [Fact]
    public async Task A_boundary_passed_while_the_server_was_down_empties_the_board_at_start()
    {
        using var db = TreeDbHarness.InMemory();
        var first = new NlhGameServer(new TreeDbGameTree(db.Server), db.Time, new CapturedLog(), new GameServerOptions());
        await first.StartAsync();
        first.Dispose();
        // No server is running when this entry is written, so only the second start can remove it.
        // One day's advance crosses a midnight whatever the starting hour.
        db.Server.Set(TablePaths.LeaderboardNewDaily + "/u1/score", TreeValue.Of(3.0));

        db.Time.Advance(TimeSpan.FromDays(1));
        var second = new NlhGameServer(new TreeDbGameTree(db.Server), db.Time, new CapturedLog(), new GameServerOptions());
        await second.StartAsync();
        second.Dispose();

        Assert.Null(db.Server.Get(TablePaths.LeaderboardNewDaily));
    }

    [Fact]
    public void The_latest_version_is_kept_equal_to_the_build_code()
    {
        using var harness = new ServerHarness();
        Assert.Equal(VersionKeeper.BuildCode, harness.Get(TablePaths.LatestVersionAndroid)!.Text);

        harness.Admin.Set(TablePaths.LatestVersionAndroid, TreeValue.Of("12012019"));
        // A short advance gives the server's reaction to the changed value time to run.
        harness.Advance(TimeSpan.FromMilliseconds(10));

        Assert.Equal(VersionKeeper.BuildCode, harness.Get(TablePaths.LatestVersionAndroid)!.Text);
        Assert.True(harness.Log.Contains(VersionKeeper.RestoredLog));
    }
}
