/*
 * Plays one scripted user against bots at tables of two, six and nine seats on the fake clock,
 * then compares the messages the client saw with what the database holds.
 */
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tests.Tables;

public sealed class FullHandTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public void A_user_is_seated_with_bots_and_plays_full_hands_that_follow_the_protocol(int size)
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", size);

        harness.RunUntil(() => client.HandsOver >= 5, TimeSpan.FromMinutes(30), "five hands played");

        // Seating must clear the queue entry; the active-player entry then names the table and
        // seat instead.
        Assert.Null(harness.Get(TablePaths.Queue("u1")));
        Assert.Equal(new SeatAssignment(client.Table!, client.Seat), SeatAssignment.FromTree(harness.Get(TablePaths.ActivePlayer(client.Branch, "u1"))));
        Assert.Equal(size, client.GameOfType(GameMessageTypes.Joining).Count());
        Assert.True(client.SeatOfType(SeatMessageTypes.Hole).Count() >= 5);
        Assert.True(client.SeatOfType(SeatMessageTypes.Scores).Count() >= 5);
        client.AssertConformant();
    }
}
