/*
 * Covers keys, the mouse wheel and dragging at a live table. The constructor seats the player at
 * s2, starts a game and gives him the turn with a call of 20 and a raise from 40 to 990, and xUnit
 * repeats this for every test. The tests then send input through the rig's host and read the
 * slider, the static PlayerData or the actions the rig has posted.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Engine.Input;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>What a desktop player expects on top of the touch controls: keys, the wheel on the slider, and a drag that stops at the blocker.</summary>
public sealed class DesktopTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public DesktopTests()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        rig.Game(LiveTableRig.StartGame());
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        rig.SeatMessage(NextMessage.For("call_raise", 20, 40, 990));
        rig.Run(0.3);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void KeysOpenTheAmountMoveItAndPlaceIt()
    {
        // The amount opens at the minimum of 40. Two steps right and one left make 80 and then 60;
        // with Shift it goes to 61 and then down twice to 59.
        rig.Host.PressKey(Key.A);
        var slider = rig.Actions.sliderHandler!;
        Assert.True(slider.IsSliderActive());
        // An arrow moves by the big blind (20 here), Shift with it by one chip.
        rig.Host.PressKey(Key.Right);
        rig.Host.PressKey(Key.Right);
        rig.Host.PressKey(Key.Left);
        Assert.Equal(60, PlayerData.raiseBetAmountSelected);
        rig.Host.PressKey(Key.Right, KeyModifiers.Shift);
        Assert.Equal(61, PlayerData.raiseBetAmountSelected);
        rig.Host.PressKey(Key.Left, KeyModifiers.Shift);
        rig.Host.PressKey(Key.Left, KeyModifiers.Shift);
        Assert.Equal(59, PlayerData.raiseBetAmountSelected);
        // End jumps to the maximum of 990 and Home back to the minimum, so Enter must post a raise
        // of 40, not the last amount reached with the arrows.
        rig.Host.PressKey(Key.End);
        Assert.Equal(990, PlayerData.raiseBetAmountSelected);
        rig.Host.PressKey(Key.Home);
        rig.Host.PressKey(Key.Enter);
        rig.Run(0.1);

        var posted = rig.Posted().Single();
        Assert.Equal(ActionNames.Raise, posted.Action);
        Assert.Equal(40, posted.Raise);
    }

    [Fact]
    public void WithTheAmountOpenFoldAndCallStayAtHandAndFoldingClosesIt()
    {
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        Assert.True(rig.Actions.sliderHandler!.IsSliderActive());
        Assert.True(rig.Actions.CheckCallButtonObject.ActiveInHierarchy);

        // Folding with the amount open must post the fold alone, without a raise, and close the
        // amount.
        rig.Host.Tap(rig.Actions.FoldButtonObject);
        rig.Run(0.1);

        Assert.Equal([ActionNames.Fold], rig.Posted().Select(p => p.Action));
        Assert.False(rig.Actions.sliderHandler.IsSliderActive());
    }

    [Fact]
    public void TheBackKeyClosesTheAmountFirstThenAsksToLeaveAndThenSaysNo()
    {
        // Escape reaches the game as the back key.
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Host.PressBack();
        Assert.False(rig.Actions.sliderHandler!.IsSliderActive());
        Assert.False(rig.Table.LeaveTablePopup.IsShown);

        rig.Host.PressBack();
        Assert.True(rig.Table.LeaveTablePopup.IsShown);
        // A third press answers the question with no: the popup goes and the player keeps his
        // seat.
        rig.Host.PressBack();
        Assert.False(rig.Table.LeaveTablePopup.IsShown);
        Assert.NotNull(PlayerData.seat);
    }

    /// <summary>
    /// The same order as with the back key, but sent as a key press, which enters the game by
    /// another route. The action buttons must be back once the amount is closed.
    /// </summary>
    [Fact]
    public void EscapeClosesTheAmountFirstThenAsksToLeave()
    {
        rig.Host.PressKey(Key.A);
        rig.Host.PressKey(Key.Escape);
        Assert.False(rig.Actions.sliderHandler!.IsSliderActive());
        Assert.True(rig.Actions.FoldButtonObject.Active);
        Assert.False(rig.Table.LeaveTablePopup.IsShown);

        rig.Host.PressKey(Key.Escape);
        Assert.True(rig.Table.LeaveTablePopup.IsShown);
    }

    /// <summary>
    /// The first X folds and takes the buttons away, so the second has nothing to act on and only
    /// one fold is posted.
    /// </summary>
    [Fact]
    public void XFoldsOnlyWhileTheButtonsAreShown()
    {
        rig.Host.PressKey(Key.X);
        rig.Host.PressKey(Key.X);
        rig.Run(0.1);
        Assert.Equal([ActionNames.Fold], rig.Posted().Select(p => p.Action));
    }

    [Fact]
    public void TheWheelAnywhereOverThePanelMovesTheAmountByABigBlindPerNotch()
    {
        // From 40, two notches up add 20 each and give 80; one notch down gives 60.
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        var slider = rig.Actions.sliderHandler!;
        rig.Host.Scroll(slider.AmountSelector, 1);
        rig.Host.Scroll(slider.AmountSelector, 1);
        Assert.Equal(80, PlayerData.raiseBetAmountSelected);
        // Over the panel's heading, far from the thin bar.
        rig.Host.Scroll(slider.RaiseBetText, -1);
        Assert.Equal(60, PlayerData.raiseBetAmountSelected);
    }

    [Fact]
    public void ADragStartingOnTheBlockerDoesNotScrollTheChat()
    {
        rig.Host.Tap(rig.Table.ChatButton);
        // Thirty lines are meant to overfill the list; without room to scroll, the offset could
        // not change and the test would prove nothing.
        for (var i = 0; i < 30; i++)
        {
            rig.Chat.MessageReceived(Protocol.Tree.TreeValue.Map(
                ("data", Protocol.Tree.TreeValue.Of("line " + i)),
                ("from", Protocol.Tree.TreeValue.Of("Bob")),
                ("timestamp", Protocol.Tree.TreeValue.Of(1L)))!);
        }
        var list = rig.Chat.MessagesContent;
        // Starting halfway leaves room in both directions, so a drag that did scroll could not be
        // hidden by the end of the list.
        list.ScrollOffset = list.MaxScroll / 2;
        var before = list.ScrollOffset;
        var blocker = (DragBlocker)rig.Chat.Panel.FindDeep("ListEdgeBlocker")!;

        rig.Host.Drag(blocker, new System.Numerics.Vector2(0, 200));

        Assert.Equal(before, list.ScrollOffset);
        // Shows that the drag really reached the blocker; an unchanged offset alone could also
        // mean that it missed.
        Assert.True(blocker.DragsSwallowed > 0);
    }
}
