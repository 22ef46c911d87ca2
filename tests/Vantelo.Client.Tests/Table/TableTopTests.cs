/*
 * Checks the amount shown on the table top against the real balance, and that a seated user stays
 * seated after answering No. The constructor puts a user with 5000 chips at a six-seat table, and
 * each test then sends game messages and lets time run. The shown amount drops by the 1000-chip
 * stack when a hand starts, so it and GameState.Balance differ until the user gets up.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>The balance on the table top and the screen's back key.</summary>
public sealed class TableTopTests : IDisposable
{
    private readonly LiveTableRig rig = new(balance: 5000);

    public TableTopTests()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
    }

    public void Dispose() => rig.Dispose();

    private double Shown => BalanceService.Parse(rig.Table.BalanceText!.Content)!.Value;

    [Fact]
    public void AHandStartCountsTheTableTopDownByTheStackOverOneSecond()
    {
        rig.Game(LiveTableRig.StartGame(small: "s4", big: "s5"));
        rig.Host.RunFrames(2);
        rig.Run(0.5);
        // Halfway through a linear count from 5000 to 4000 the text is near 4500; the 200 either
        // side allows for the frames run around it.
        Assert.InRange(Shown, 4300, 4700);
        rig.Run(0.6);
        Assert.Equal(4000, Shown);
        Assert.True(rig.LogHas(Vantelo.Client.Table.TableSceneManager.FinalAmountLog + "4000"));
    }

    [Fact]
    public void TheTableTopCountsInWholeChips()
    {
        rig.Game(LiveTableRig.StartGame(small: "s4", big: "s5"));
        rig.Host.RunFrames(2);
        // Looked at off the tenth-of-a-second grid, where a linear count of 1000 chips over one second is between chips.
        for (var i = 0; i < 16; i++)
        {
            // Sixteen steps of 0.07 make 1.12 seconds, just past the end of the count.
            rig.Run(0.07);
            Assert.DoesNotContain(".", rig.Table.BalanceText!.Content, StringComparison.Ordinal);
        }
        Assert.Equal(4000, Shown);
    }

    [Fact]
    public void DebitsLeaveTheTableTopAloneAndGettingUpCountsBackToTheWholeBalance()
    {
        rig.Game(LiveTableRig.StartGame(small: "s4", big: "s5"));
        rig.Run(1.2);
        // The debit takes 5000 to 4750 in GameState only; the table top stays at 4000 until the
        // user gets up.
        rig.Table.ReduceBalance(250);
        rig.Run(0.2);
        Assert.Equal(4750, GameState.Balance);
        Assert.Equal(4000, Shown);

        rig.Table.GetUpFromTable();
        rig.Run(1.1);
        Assert.Equal(4750, Shown);
    }

    [Fact]
    public void TheBackKeyAsksBeforeLeavingAndNoKeepsTheUserSeated()
    {
        rig.Host.PressBack();
        Assert.True(rig.Table.LeaveTablePopup.IsShown);
        rig.Host.Tap(rig.Table.LeaveTableNoButton);
        Assert.False(rig.Table.LeaveTablePopup.IsShown);
        Assert.True(GameState.ListeningForDBChanges);
        Assert.NotNull(rig.Server.Get(TablePaths.ActivePlayer("Tables6P", LiveTableRig.Uid)));
    }

    [Fact]
    public void TheScreenIsKeptAwakeAtTheTable() => Assert.True(rig.Host.Device.KeepAwake);
}
