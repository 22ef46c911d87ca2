using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;

namespace Vantelo.EndToEnd.Table;

public sealed class BackAfterTimeOutStoryTests
{
    [Theory]
    [InlineData(7UL)]
    [InlineData(13UL)]
    public void After_a_time_out_one_press_of_I_am_back_seats_you_at_the_next_table_with_an_empty_board(ulong seed)
    {
        using var rig = new EndToEndRig(seed);
        rig.App.LoadNLHTable(9);
        rig.Until(() => rig.Table is { HasGotUp: false } t && !t.LoadingHolder.Active, 10, "a seat at the table");
        var table = rig.Table!;
        rig.Until(() => table.playerActions!.AreActionButtonsShown, 60, "the first turn");
        rig.Until(() => table.HasGotUp, 20, "the time-out takes the user off the table");
        rig.Seconds(2);

        rig.Host.Tap(table.IamBackButton);

        // The table sat at again hands on its earlier messages (the user's own removal among them) before the new ones.
        var display = table.displayManager!;
        rig.Until(() => table.playerActions!.AreActionButtonsShown, 40, "one press seats the user where he gets a turn");
        Assert.False(table.HasGotUp);
        Assert.False(table.LoadingHolder.Active);
        Assert.False(display.PleaseWaitForHandToCompleteText.Active);
        Assert.Equal(Gameplay.PreflopRound, GameState.round);
        Assert.All(new[] { display.Flop1, display.Flop2, display.Flop3, display.TurnCard, display.RiverCard }, c => Assert.False(c.ShowsPicture));

        // The late messages of the table left find no seat views, as they should, without an error line each.
        Assert.DoesNotContain(rig.Host.Logs.Errors, l => l.StartsWith(DisplayManager.UnknownSeatLogPrefix, StringComparison.Ordinal));
    }
}
