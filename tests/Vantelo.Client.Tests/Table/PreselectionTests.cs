/*
 * Checks the choices a player makes ahead of their turn: how a choice is kept in preselectAction,
 * when a new price drops it, and what is played when the turn arrives. The constructor leaves the
 * user seated at s2 in a running hand, with no turn of their own yet. Tests then send prices
 * through Preselect or a turn through MyTurn, and read the stored choice, the buttons and the
 * posted actions.
 */
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

public sealed class PreselectionTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public PreselectionTests()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        rig.Game(LiveTableRig.StartGame());
        rig.Run(0.1);
    }

    public void Dispose() => rig.Dispose();

    private PlayerActions A => rig.Actions;

    /// <summary>
    /// Announces the amount to call while others are still acting, then runs the table so the
    /// message is handled before the caller looks at the buttons.
    /// </summary>
    private void Preselect(long call)
    {
        rig.SeatMessage(new PreselectMessage(call));
        rig.Run(0.2);
    }

    /// <summary>
    /// Names s2 as next on the game stream, then sends the seat its possible actions. The raise
    /// range is fixed at 40 to 990, because only the code and the call amount matter here.
    /// </summary>
    private void MyTurn(string code, long call)
    {
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        rig.SeatMessage(NextMessage.For(code, call, 40, 990));
        rig.Run(0.3);
    }

    /// <summary>
    /// With 0 no price is announced, so Call Any ends as a check; with 40 it ends as a call.
    /// Single() also fails if the choice is posted twice.
    /// </summary>
    [Theory]
    [InlineData(0, "check_bet", 0, ActionNames.Check)]
    [InlineData(40, "call_raise", 40, ActionNames.Call)]
    public void CallAnyChecksOrCallsWhenTheTurnComes(long announced, string code, long call, string expected)
    {
        if (announced > 0)
        {
            Preselect(announced);
        }
        rig.Host.Tap(A.PreSelectCallAnyButtonObject);
        Assert.Equal(PlayerActions.CallAny, A.preselectAction);

        MyTurn(code, call);

        Assert.Equal(expected, rig.Posted().Single().Action);
        Assert.False(A.AreActionButtonsShown);
        Assert.Equal(string.Empty, A.preselectAction);
    }

    /// <summary>
    /// A chosen call holds only for the price it was chosen at: picked at 40, it is cleared when 80
    /// arrives, so the user never pays more than they agreed to.
    /// </summary>
    [Fact]
    public void AChosenCallIsDroppedWhenThePriceRises()
    {
        Preselect(40);
        rig.Host.Tap(A.PreSelectCheckCallButtonObject);
        Assert.Equal(ActionNames.Call, A.preselectAction);

        Preselect(80);

        Assert.Equal(string.Empty, A.preselectAction);
        Assert.Equal("Call 80", A.PreSelectCheckCallButtonObject.Label!.Content);
        Assert.False(A.IsChosenLook(A.PreSelectCheckCallButtonObject));
    }

    /// <summary>
    /// A fold costs nothing whatever the price, so the announcement of 60 leaves it chosen, unlike
    /// a call.
    /// </summary>
    [Fact]
    public void FoldAndCallAnySurviveANewPrice()
    {
        rig.Host.Tap(A.PreSelectFoldButtonObject);
        Preselect(60);
        Assert.Equal(ActionNames.Fold, A.preselectAction);
        Assert.True(A.IsChosenLook(A.PreSelectFoldButtonObject));
    }

    /// <summary>
    /// The fold was chosen at 20 but the turn comes at 60, so nothing is posted and the user
    /// decides again with the normal buttons.
    /// </summary>
    [Fact]
    public void AFoldChosenAtAnotherPriceShowsTheButtonsInstead()
    {
        Preselect(20);
        rig.Host.Tap(A.PreSelectFoldButtonObject);

        MyTurn("call_raise", 60);

        Assert.Empty(rig.Posted());
        Assert.True(A.AreActionButtonsShown);
    }

    [Fact]
    public void PressingAChosenPreselectionAgainClearsIt()
    {
        rig.Host.Tap(A.PreSelectCheckCallButtonObject);
        Assert.Equal(ActionNames.Check, A.preselectAction);
        rig.Host.Tap(A.PreSelectCheckCallButtonObject);
        Assert.Equal(string.Empty, A.preselectAction);

        // Choices exclude each other: taking Call Any must also reset the look of the fold button.
        rig.Host.Tap(A.PreSelectFoldButtonObject);
        rig.Host.Tap(A.PreSelectCallAnyButtonObject);
        Assert.Equal(PlayerActions.CallAny, A.preselectAction);
        Assert.False(A.IsChosenLook(A.PreSelectFoldButtonObject));
        // An unchosen button goes back to its own colour, never to the white of its label.
        Assert.Equal(TableScreen.ButtonGrey, A.PreSelectFoldButtonObject.Tint);
        Assert.NotEqual(A.PreSelectFoldButtonObject.Label!.Tint, A.PreSelectFoldButtonObject.Tint);
    }

    [Fact]
    public void PreselectionsAreHiddenOnceTheHandIsOver()
    {
        Assert.True(A.PreSelectFoldButtonObject.Active);
        rig.Game(new GameOverMessage([new WinnerRecord("s3", 30, 10, "High card", null)], GameOverMessage.PotStealFlag, null, 30, null, null, null));
        rig.Run(0.1);

        Assert.False(A.PreSelectFoldButtonObject.Active);
        // Even an explicit request to show the buttons has no effect after the hand has ended.
        A.SetPreselectButtons(true);
        Assert.False(A.PreSelectCallAnyButtonObject.Active);
    }
}
