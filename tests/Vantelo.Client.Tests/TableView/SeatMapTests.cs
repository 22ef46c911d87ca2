/*
 * Checks how seat ids are laid onto the seat views of a table. SeatOrder gives the ids starting
 * with the user's own, and SetMySeatAs pairs them with the layout's children in that order, so the
 * user's view is child 0. The first tests check the order as plain arithmetic, the others through
 * a built table view. Sizes other than 2, 6 and 9 give no layout, and seat calls must then do
 * nothing.
 */
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class SeatMapTests
{
    public static TheoryData<int, int> EverySeatOfEveryTable()
    {
        var data = new TheoryData<int, int>();
        // Gives 2 + 6 + 9 = 17 cases, one for each possible user seat.
        foreach (var size in new[] { 2, 6, 9 })
        {
            for (var seat = 1; seat <= size; seat++)
            {
                data.Add(size, seat);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EverySeatOfEveryTable))]
    public void The_user_sits_at_child_0_and_seat_numbers_rise_around_the_table(int size, int mySeat)
    {
        var order = DisplayManager.SeatOrder(mySeat, size);

        Assert.Equal(size, order.Length);
        Assert.Equal(SeatId.Of(mySeat), order[0]);
        // Together with the length check this proves that each seat occurs exactly once.
        Assert.Equal(size, order.Distinct().Count());
        for (var i = 1; i < size; i++)
        {
            // Seat numbers start at 1, so the remainder is taken before adding 1. At a table of 6,
            // seat 3 gives 3 % 6 + 1 = 4 and seat 6 gives 6 % 6 + 1 = 1.
            var expected = (SeatId.NumberOf(order[i - 1]) % size) + 1;
            Assert.Equal(expected, SeatId.NumberOf(order[i]));
        }
    }

    /// <summary>
    /// Written-out results that don't rely on the formula used in the test above. They include the
    /// first and last seat, where the wrap comes at the very end or right after the first id.
    /// </summary>
    [Theory]
    [InlineData(6, 4, "s4 s5 s6 s1 s2 s3")]
    [InlineData(2, 2, "s2 s1")]
    [InlineData(2, 1, "s1 s2")]
    [InlineData(9, 9, "s9 s1 s2 s3 s4 s5 s6 s7 s8")]
    [InlineData(9, 1, "s1 s2 s3 s4 s5 s6 s7 s8 s9")]
    public void Known_seatings_map_as_described(int size, int mySeat, string expected) =>
        Assert.Equal(expected, string.Join(' ', DisplayManager.SeatOrder(mySeat, size)));

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public void Seating_maps_every_seat_view_of_the_layout_in_child_order(long size)
    {
        // The user takes the highest seat, so the order wraps after the first id: size 6 gives s6
        // s1 s2 s3 s4 s5.
        using var rig = new TableViewRig(size, "s" + size);

        var layout = rig.Display.playerSeats!;
        Assert.Equal(size, layout.ChildCount);
        // Compares the keys as a sequence: the map's own order matters here, because the loop
        // below matches it against the child index.
        Assert.Equal(DisplayManager.SeatOrder((int)size, (int)size), rig.Display.seatObjects.Keys);
        var i = 0;
        foreach (var view in rig.Display.seatObjects.Values)
        {
            Assert.Same(layout.GetChild(i++), view.Element);
        }
        Assert.Equal(SeatManager.UserPositionLabel, rig.Display.seatObjects.GetAt(0).Value.Seat);
        Assert.Contains("My seat is seat" + size, rig.Host.Logs.Infos);
        Assert.Contains(DisplayManager.SeatCountLogPrefix + size, rig.Host.Logs.Infos);
        Assert.Contains(DisplayManager.StartLog, rig.Host.Logs.Infos);
        Assert.Contains(DisplayManager.TableSizeLogPrefix + size, rig.Host.Logs.Infos);
    }

    [Fact]
    public void Seating_again_replaces_the_whole_map()
    {
        using var rig = new TableViewRig(6, "s4");
        var bottom = rig.Seat("s4");

        rig.Display.SetMySeatAs("s2");

        Assert.Equal(["s2", "s3", "s4", "s5", "s6", "s1"], rig.Display.seatObjects.Keys);
        // The views stay where they are and the ids move: the view that was s4 is now reached as
        // s2.
        Assert.Same(bottom, rig.Seat("s2"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(10)]
    public void Another_table_size_builds_no_seats(long size)
    {
        // Both errors checked below arise in this constructor, one from the missing table size and
        // one from seating without a layout.
        using var rig = new TableViewRig(size, "s1");

        Assert.Null(rig.Display.playerSeats);
        Assert.Empty(rig.Display.seatObjects);
        Assert.True(rig.Host.Logs.Contains(LogLevel.Error, DisplayManager.TableSizeNotSetLog));
        Assert.True(rig.Host.Logs.Contains(LogLevel.Error, DisplayManager.PlayerSeatsNullOnSeatingLog));
        // Seat operations on a table without seats are ignored rather than failing.
        rig.Display.SetBetAndStack("s1", 10, 990);
        // No assertion is needed, as an exception from either call would fail the test.
        rig.Display.CollectAllBets();
    }

    [Fact]
    public void SelfDestroy_removes_the_layout_and_Init_builds_a_new_one()
    {
        using var rig = new TableViewRig(9, "s3");
        var old = rig.Display.playerSeats!;

        rig.Display.SelfDestroy();
        Assert.True(old.IsDestroyed);
        Assert.Empty(rig.Display.seatObjects);

        rig.Display.Init();
        // Init is followed by seating, the same order the rig uses after building the view.
        // SelfDestroy emptied the map, so the nine seats counted below are new entries.
        rig.Display.SetMySeatAs("s3");
        Assert.NotSame(old, rig.Display.playerSeats);
        Assert.Equal(9, rig.Display.seatObjects.Count);
    }
}
