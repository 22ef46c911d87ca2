/*
 * Plays the user's turns at a six-seat table by feeding server messages into the rig and reading
 * back the buttons, the posted actions and the stored balance. A turn needs a started hand, then a
 * "current_next" on the game stream and a "next" on the seat's own stream, which StartHand and
 * MyTurn send in that order. Tapping a button only posts an action; chips leave the balance when
 * the server's report of that action arrives through ServerReports. Other tests let the clock run
 * to watch the turn timer.
 */
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>The user's turns: buttons by possible-actions code, posting and debiting, the slider, and the turn timer's kick.</summary>
public sealed class TurnTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public TurnTests()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
    }

    public void Dispose() => rig.Dispose();

    private void StartHand()
    {
        rig.Game(LiveTableRig.StartGame());
        rig.Run(0.1);
    }

    /// <summary>
    /// Opens a turn for s2 with 30 chips in the pot, then tells the seat what it may do. The 0.3
    /// seconds let both messages arrive and the buttons appear, and they count towards the turn's
    /// time in the timer tests.
    /// </summary>
    private void MyTurn(NextMessage next)
    {
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        rig.SeatMessage(next);
        rig.Run(0.3);
    }

    private string? Label(Engine.Ui.Button b) => b.Label?.Content;

    /// <summary>
    /// Each row gives the code, the label of the middle button and that of the right one. A null
    /// third value means the right button must be hidden, as with "allin", where the middle button
    /// alone carries the action. "Call 40" takes its number from the call amount passed with the
    /// message.
    /// </summary>
    public static TheoryData<string, string, string?> Codes => new()
    {
        { "check_bet", "Check", "Bet" },
        { "check_raise", "Check", "Raise" },
        { "check_allin", "Check", "All In" },
        { "call_raise", "Call 40", "Raise" },
        { "call_allin", "Call 40", "All In" },
        { "allin", "All In", null },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void TheButtonsFollowThePossibleActions(string code, string middle, string? right)
    {
        StartHand();
        MyTurn(NextMessage.For(code, 40, 40, 990));

        Assert.True(rig.Actions.FoldButtonObject.Active);
        Assert.Equal(middle, Label(rig.Actions.CheckCallButtonObject));
        Assert.Equal(right is not null, rig.Actions.RaiseBetButtonObject.Active);
        if (right is not null)
        {
            Assert.Equal(right, Label(rig.Actions.RaiseBetButtonObject));
        }
    }

    /// <summary>
    /// The seat's message comes first here, with no hand under way. It must be kept and not
    /// dropped, because it is not sent again: the buttons stay hidden for half a second and appear
    /// once the start message is in.
    /// </summary>
    [Fact]
    public void ATurnThatArrivesBeforeTheHandStartedWaitsForIt()
    {
        rig.SeatMessage(NextMessage.For("check_bet", 0, 20, 990));
        rig.Run(0.5);
        Assert.False(rig.Actions.AreActionButtonsShown);

        StartHand();
        rig.Run(0.1);
        Assert.True(rig.Actions.AreActionButtonsShown);
    }

    /// <summary>The server's report of the user's action (the user sits in the small blind with 990 behind).</summary>
    private void ServerReports(string action, long bet, long stack)
    {
        rig.Game(new CurrentNextMessage(new TurnAction("s2", action, bet, stack), "s3", 100));
        rig.Run(0.2);
    }

    /// <summary>
    /// The balance must still be whole after the tap, when the call is posted and the buttons are
    /// gone. The report then gives a bet of 50 and a stack of 950; with the blind of 10 already in
    /// and 990 behind, 40 chips went in, and that is the debit.
    /// </summary>
    [Fact]
    public void CallingPostsTheCallAndDebitsWhatTheServerReportsItTook()
    {
        StartHand();
        var before = rig.StoredBalance;
        MyTurn(NextMessage.For("call_raise", 40, 80, 990));

        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        rig.Run(0.1);

        Assert.Equal(ActionNames.Call, rig.Posted().Single().Action);
        Assert.Equal(before, rig.StoredBalance);
        Assert.False(rig.Actions.AreActionButtonsShown);

        ServerReports(ActionNames.Call, 50, 950);
        Assert.Equal(before - 40, rig.StoredBalance);
        Assert.Equal(before - 40, GameState.Balance);
    }

    [Fact]
    public void AnActionTheServerNeverTakesCostsNothing()
    {
        StartHand();
        var before = rig.StoredBalance;
        MyTurn(NextMessage.For("call_raise", 40, 80, 990));

        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        rig.Run(0.1);
        // The server dropped the call and folded the seat at its time-out instead.
        ServerReports(ActionNames.Fold, 10, 990);
        // The reported fold leaves the bet at 10 and the stack at 990, so there is nothing to
        // debit; the extra second gives a late debit the time to show up.
        rig.Run(1);

        Assert.Single(rig.Posted());
        Assert.Equal(before, rig.StoredBalance);
    }

    /// <summary>
    /// The reported bet is a running total, so a debit has to be the difference from the report
    /// before. The first call takes the bet from 10 to 20 and costs 10, the second takes it from 20
    /// to 80 and costs 60, 70 in all. Charging the second from the blind again would give 80.
    /// </summary>
    [Fact]
    public void EachReportedActionDebitsOnlyItsOwnChips()
    {
        StartHand();
        var before = rig.StoredBalance;
        MyTurn(NextMessage.For("call_raise", 10, 40, 990));
        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        ServerReports(ActionNames.Call, 20, 980);
        MyTurn(NextMessage.For("call_raise", 60, 120, 980));
        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        ServerReports(ActionNames.Call, 80, 920);

        Assert.Equal(before - 70, rig.StoredBalance);
    }

    [Fact]
    public void RaisingOpensTheSliderAtTheMinimumThenPostsTheChosenAmount()
    {
        StartHand();
        var before = rig.StoredBalance;
        MyTurn(NextMessage.For("call_raise", 20, 40, 990));

        // The raise button has two roles: this first tap opens the slider and posts nothing, and a
        // tap while the slider is open posts the selected amount.
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        var slider = rig.Actions.sliderHandler!;
        Assert.True(slider.IsSliderActive());
        Assert.Equal(40, PlayerData.raiseBetAmountSelected);
        Assert.True(rig.Actions.FoldButtonObject.Active);
        Assert.True(rig.Actions.PotButtonObject.Active);

        // Two clicks move the amount from the minimum of 40 to 50, five chips a click.
        slider.IncreaseBetButtonClicked();
        slider.IncreaseBetButtonClicked();
        rig.Host.RunFrames(1);
        Assert.Equal("50", slider.RaiseAmount.Content);
        Assert.Equal("Raise", slider.RaiseBetText.Content);

        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Run(0.1);

        var posted = rig.Posted().Single();
        Assert.Equal(ActionNames.Raise, posted.Action);
        Assert.Equal(50, posted.Raise);
        Assert.Equal(before, rig.StoredBalance);
        // The posted raise of 50 comes on top of the blind of 10, hence a reported bet of 60, a
        // stack of 940 and a debit of 50.
        ServerReports(ActionNames.Raise, 60, 940);
        Assert.Equal(before - 50, rig.StoredBalance);
        Assert.False(slider.IsSliderActive());
        Assert.True(rig.LogHas(PlayerActions.RaisePostedLog + "50"));
    }

    /// <summary>
    /// Only the wording changes at the top of the range. The action posted is still a bet, with the
    /// full 990 as its amount, and not the all-in action.
    /// </summary>
    [Fact]
    public void AtTheMaximumTheSliderReadsAllInAndStillPostsABet()
    {
        StartHand();
        MyTurn(NextMessage.For("check_bet", 0, 20, 990));
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Host.Tap(rig.Actions.MaxButtonObject);

        var slider = rig.Actions.sliderHandler!;
        Assert.Equal("All In", slider.RaiseBetText.Content);
        Assert.Equal("All In", slider.RaiseAmount.Content);

        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Run(0.1);
        var posted = rig.Posted().Single();
        Assert.Equal(ActionNames.Bet, posted.Action);
        Assert.Equal(990, posted.Bet);
    }

    /// <summary>
    /// A click that would leave the range stops at its end: 987 going up ends at 990, the maximum,
    /// and 20 going down stays at 20, the minimum.
    /// </summary>
    [Theory]
    [InlineData(987, 990)]
    [InlineData(20, 20)]
    public void PlusAndMinusStayWithinTheRange(float start, float expected)
    {
        StartHand();
        MyTurn(NextMessage.For("check_bet", 0, 20, 990));
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        var slider = rig.Actions.sliderHandler!;
        slider.SetSliderValue(start);

        if (start > 500)
        {
            slider.IncreaseBetButtonClicked();
        }
        else
        {
            slider.DecreaseBetButtonClicked();
        }

        Assert.Equal(expected, slider.AmountSelector.Value);
    }

    [Fact]
    public void PotPutsTheSliderAtCallPlusPot()
    {
        StartHand();
        MyTurn(NextMessage.For("call_raise", 20, 40, 990));
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Host.Tap(rig.Actions.PotButtonObject);

        // The call of 20 plus the pot of 30 that MyTurn announced, which lies within the range of
        // 40 to 990.
        Assert.Equal(50, PlayerData.raiseBetAmountSelected);
    }

    /// <summary>
    /// Closing the slider drops back to the plain choice of the turn: the slider's own buttons go,
    /// fold and call return, and the turn is still open.
    /// </summary>
    [Fact]
    public void ClosingTheSliderBringsBackFoldAndCall()
    {
        StartHand();
        MyTurn(NextMessage.For("call_raise", 20, 40, 990));
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Actions.CloseSliderButtonClicked();

        Assert.True(rig.Actions.FoldButtonObject.Active);
        Assert.True(rig.Actions.CheckCallButtonObject.Active);
        Assert.False(rig.Actions.MinButtonObject.Active);
        Assert.False(rig.Actions.sliderHandler!.IsSliderActive());
    }

    /// <summary>
    /// The turn message carries zeros for its amounts, so the debit can't be taken from it. The
    /// report has the bet at 1000 and the stack at 0; less the blind of 10 already in, that is 990.
    /// </summary>
    [Fact]
    public void AllInDebitsTheStackTheServerReportsPutIn()
    {
        StartHand();
        var before = rig.StoredBalance;
        MyTurn(NextMessage.For("allin", 0, 0, 0));

        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        rig.Run(0.1);

        Assert.Equal(ActionNames.AllIn, rig.Posted().Single().Action);
        Assert.Equal(before, rig.StoredBalance);
        ServerReports(ActionNames.AllIn, 1000, 0);
        Assert.Equal(before - 990, rig.StoredBalance);
    }

    /// <summary>
    /// A posted action carries the reference of the turn it answers, and that must hold when the
    /// seat's message overtakes the game stream. If the client used the last "current_next" it had
    /// seen, the second action would name the first turn. Both ways of answering are covered: a tap
    /// during the turn, and a choice made beforehand that acts without one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnActionOnATurnWhoseNextCameBeforeItsCurrentNextNamesThatTurn(bool preselected)
    {
        StartHand();
        var first = rig.Game(new CurrentNextMessage(null, "s2", 30));
        rig.SeatMessage(NextMessage.For("call_raise", 20, 40, 990, first));
        rig.Run(0.3);
        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        rig.Run(0.1);
        ServerReports(ActionNames.Call, 30, 970);
        if (preselected)
        {
            // Chosen while another seat is to act; when the turn comes with nothing to call, this
            // choice posts a check by itself.
            rig.Host.Tap(rig.Actions.PreSelectCallAnyButtonObject);
        }

        // The seat's "next" of the user's second turn is delivered before the game stream's "current_next" that opens it.
        var second = first + 2;
        rig.SeatMessage(NextMessage.For("check_bet", 0, 20, 970, second));
        rig.Run(0.3);
        if (!preselected)
        {
            rig.Host.Tap(rig.Actions.CheckCallButtonObject);
            rig.Run(0.1);
        }

        var posted = rig.Posted();
        Assert.Equal([ActionNames.Call, ActionNames.Check], posted.Select(p => p.Action));
        Assert.Equal([first, second], posted.Select(p => p.Reference));
        // Sending the message last proves the guess made above: the report took first + 1, so the
        // opening of the second turn gets first + 2.
        Assert.Equal(second, rig.Game(new CurrentNextMessage(null, "s2", 60)));
    }

    /// <summary>
    /// The user's client also times the other seats. When s4 lets its time run out, this client
    /// posts a kick that names the seat and the reference of the turn it missed. An extra-time
    /// message for that seat moves the limit from 10 to 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 10.0)]
    [InlineData(true, 15.0)]
    public void ATurnTimerKicksTheSeatAfterTenSecondsOrFifteenWithExtraTime(bool extraTime, double kickAfter)
    {
        StartHand();
        var reference = rig.Game(new CurrentNextMessage(null, "s4", 30));
        rig.Host.RunFrames(2);
        // Read two frames after the message is sent, so the wait is measured from about when the
        // turn began; the range below allows for the rest.
        var started = rig.Host.Now;
        if (extraTime)
        {
            rig.Game(new ExtraTimeMessage("s4"));
        }

        rig.Host.RunUntil(() => rig.Posted().Count > 0, TimeSpan.FromSeconds(20), "the kick");
        var waited = (rig.Host.Now - started).TotalSeconds;

        var kick = rig.Posted().Single();
        Assert.Equal(ActionNames.Kick, kick.Action);
        Assert.Equal("s4", kick.Whom);
        Assert.Equal(reference, kick.Reference);
        Assert.InRange(waited, kickAfter - 0.1, kickAfter + 0.2);
    }

    [Fact]
    public void TheServersAnswerStopsTheTimerBeforeTheKick()
    {
        StartHand();
        rig.Game(new CurrentNextMessage(null, "s4", 30));
        rig.Run(5);
        rig.Game(new CurrentNextMessage(new TurnAction("s4", ActionNames.Call, 20, 980), null, 50));
        // Five seconds before the answer and twelve after it go well past the ten-second limit, so
        // a timer left running would have posted a kick by now.
        rig.Run(12);

        Assert.Empty(rig.Posted());
        Assert.Null(rig.Actions.TurnTimerRoutine);
    }

    [Fact]
    public void ExtraTimeIsClaimedOnceWhenBettingAfterSixSeconds()
    {
        StartHand();
        MyTurn(NextMessage.For("check_bet", 0, 20, 990));
        // With the 0.3 seconds spent in MyTurn the turn is about 7.1 seconds old, past the point
        // where opening the slider claims extra time.
        rig.Run(6.8);

        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Actions.CloseSliderButtonClicked();
        // The slider is opened a second time in the same turn to show that the claim isn't
        // repeated: one extra-time post in all, and the log line for a refused claim.
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Run(0.1);

        Assert.Single(rig.Posted(), p => p.Action == ActionNames.ExtraTime);
        Assert.True(rig.LogHas(PlayerActions.NoExtraTimeLog));
        Assert.True(rig.Actions.grantExtraTime);
    }

    [Fact]
    public void BettingEarlyClaimsNoExtraTime()
    {
        StartHand();
        MyTurn(NextMessage.For("check_bet", 0, 20, 990));
        rig.Run(2);
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Run(0.1);

        Assert.DoesNotContain(rig.Posted(), p => p.Action == ActionNames.ExtraTime);
        Assert.True(rig.LogHas(PlayerActions.NoExtraTimeLog));
    }

    [Fact]
    public void TheUsersOwnTurnPlaysTheEndingSoundNearItsEnd()
    {
        StartHand();
        MyTurn(NextMessage.For("check_bet", 0, 20, 990));
        // About 9.3 seconds into the turn, still short of the ten-second limit.
        rig.Run(9);

        Assert.Contains(rig.Host.Audio.Plays, p => p.Player == "LastMinAudio");
    }
}
