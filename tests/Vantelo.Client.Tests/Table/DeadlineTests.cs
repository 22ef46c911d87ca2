/*
 * Checks the turn deadlines the table keeps per seat, and what pausing and resuming the app does
 * to the user's seat and timers. The constructor opens a six-seat table and seats the user at s2
 * for each test. Two clocks matter here: deadlines are read from the wall clock at rig.Db.Time,
 * while rig.Run moves just the frame clock. A test simulates time away by advancing the wall clock
 * between SetPaused(true) and SetPaused(false).
 */
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>The per-seat turn deadlines and what coming back from the background does with them.</summary>
public sealed class DeadlineTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public DeadlineTests()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Whole Unix seconds of the same clock the table uses, so deadlines can be compared exactly.
    /// </summary>
    private long Now => rig.Db.Time.GetUtcNow().ToUnixTimeSeconds();

    [Fact]
    public void ATurnSetsEverySeatsDeadlineAroundTheTableFromTheSeatToAct()
    {
        var t = Now;
        // With s5 to act, s5 gets 11 s and the seats after it 11 s more in turn, wrapping from s6
        // to s1, so s4 comes last at 66 s.
        rig.Table.UpdateTimerDict("s5");

        Assert.Equal(
            new Dictionary<string, long> { ["s5"] = t + 11, ["s6"] = t + 22, ["s1"] = t + 33, ["s2"] = t + 44, ["s3"] = t + 55, ["s4"] = t + 66 },
            rig.Table.TimerDict);

        // Extra time moves the whole table by 5 s, not just the acting seat: 11 becomes 16 and 66
        // becomes 71.
        rig.Table.AddExtraTimeToTimerDict();
        Assert.Equal(t + 16, rig.Table.TimerDict!["s5"]);
        Assert.Equal(t + 71, rig.Table.TimerDict!["s4"]);
    }

    [Fact]
    public void TheStreamKeepsTheDeadlinesAndGameOverPushesThemAYearAway()
    {
        var t = Now;
        rig.Game(LiveTableRig.StartGame());
        rig.Game(new CurrentNextMessage(null, "s4", 30));
        rig.Game(new ExtraTimeMessage("s4"));
        // Only the frame clock moves, so t still equals the wall time at which the deadlines were
        // set, and 11 + 5 gives exactly 16.
        rig.Run(0.1);
        Assert.Equal(t + 16, rig.Table.TimerDict!["s4"]);
        Assert.Equal("s4", rig.Table.nextSeat);

        rig.Game(new GameOverMessage([new WinnerRecord("s4", 30, 10, "x", null)], GameOverMessage.PotStealFlag, null, null, null, null, null));
        rig.Run(0.1);
        Assert.All(rig.Table.TimerDict!.Values, v => Assert.Equal(t + TableSceneManager.NoDeadlineSeconds, v));
    }

    [Fact]
    public void StayingAwayPastTheUsersDeadlineGetsTheUserUp()
    {
        // From s5, the user's s2 is fourth in line and due at t + 44. The return comes at 3 + 47 =
        // 50 s, which is the 6 s in the log.
        rig.Table.UpdateTimerDict("s5");
        rig.Db.Time.Advance(TimeSpan.FromSeconds(3));
        rig.Host.SetPaused(true);
        rig.Db.Time.Advance(TimeSpan.FromSeconds(47));
        rig.Host.SetPaused(false);

        Assert.True(rig.LogHas("Stayed too long (6s) in pause state. Getting up from the table"));
        Assert.True(rig.Table.HasGotUp);
        Assert.Equal(0, EventListeners.ListenerCount);
    }

    [Fact]
    public void ComingBackInTimeJumpsBothTimersByTheTimeAway()
    {
        rig.Game(LiveTableRig.StartGame());
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        rig.SeatMessage(NextMessage.For("check_bet", 0, 20, 990));
        rig.Run(0.3);
        var progress = rig.Actions.timerProgress;

        rig.Host.SetPaused(true);
        // 7.25 s is within the 11 s the user has as the seat to act, so the timers jump ahead and
        // the seat is kept.
        rig.Db.Time.Advance(TimeSpan.FromMilliseconds(7250));
        rig.Host.SetPaused(false);

        Assert.True(rig.LogHas(TableSceneManager.SkipSecondsLog + "7.25"));
        Assert.Equal(progress + 7.25f, rig.Actions.timerProgress, 3);
        Assert.True(rig.LogHas(PlayerActions.JumpLogPrefix + "7.25" + PlayerActions.JumpLogSuffix));
        // The turn had not passed its first 6 s when the app went away, so the jump claims no extra time.
        Assert.DoesNotContain(rig.Posted(), p => p.Action == ActionNames.ExtraTime);
        Assert.False(rig.Table.HasGotUp);
    }

    [Fact]
    public void BetweenHandsComingBackNeverGetsTheUserUp()
    {
        rig.Host.SetPaused(true);
        rig.Db.Time.Advance(TimeSpan.FromDays(30));
        rig.Host.SetPaused(false);

        Assert.False(rig.Table.HasGotUp);
    }

    [Fact]
    public void SittingDownAgainAsksForASeatAgain()
    {
        rig.Table.GetUpFromTable();
        // Clears the entry from the first opening, so the one found later must come from sitting
        // down again.
        rig.Server.Remove(TablePaths.Queue(LiveTableRig.Uid));
        rig.Host.Tap(rig.Table.IamBackButton);
        rig.Host.RunFrames(2);

        Assert.False(rig.Table.HasGotUp);
        Assert.True(rig.Table.LoadingHolder.Active);
        Assert.NotNull(rig.Server.Get(TablePaths.Queue(LiveTableRig.Uid)));
        rig.Seat("s3");
        Assert.Equal(2, EventListeners.ListenerCount);
        Assert.Equal("s3", PlayerData.seat);
    }

    [Fact]
    public void SittingDownAgainWithTooFewChipsShowsTheLowBalancePopup()
    {
        rig.Table.GetUpFromTable();
        // One chip short of the 1000 stack that the rig's hands start with.
        GameState.Balance = 999;
        rig.Host.Tap(rig.Table.IamBackButton);

        Assert.True(rig.Table.LowBalancePopup.IsShown);
        Assert.True(rig.Table.HasGotUp);
    }
}
