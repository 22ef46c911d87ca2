/*
 * Plays the display calls of one finished hand in a single go, so window tests get a crowded table
 * without a running game. Seating comes first, because the later calls address players by the seat
 * ids then found in seatObjects.
 */
using Vantelo.Client.TableView;

namespace Vantelo.Window.TableView;

/// <summary>Puts a table straight into the showdown of a scripted hand: every hand shown, the board out, bets in front, winners marked.</summary>
internal static class ShowdownStage
{
    /// <summary>
    /// One pair per seat index, suit before rank, for up to nine seats. No card occurs twice here
    /// or on the board.
    /// </summary>
    private static readonly string[][] Hands =
        [["HA", "HT"], ["D3", "C4"], ["HQ", "H5"], ["S9", "D9"], ["CA", "DK"], ["S2", "S3"], ["DJ", "CJ"], ["C7", "D8"], ["ST", "SJ"]];

    public static void Stage(DisplayManager d, int size, string mySeat)
    {
        TableScripts.SeatTable(d, size, mySeat);
        var seats = d.seatObjects.Keys.ToArray();
        d.DisplayDealerButton(seats[^1]);
        for (var i = 0; i < seats.Length; i++)
        {
            // Bet and stack add up to 5000 at every seat.
            d.SetBetAndStack(seats[i], 200 + (i * 50), 4800 - (i * 50));
            d.DisplayPrivateCards(seats[i], Hands[i][0], Hands[i][1]);
        }
        d.DisplayActionTakenImage(seats[1], "call");
        d.DisplayFlopCards("H2", "H7", "C9");
        d.DisplayTurnCard("HK");
        d.DisplayRiverCard("SQ");
        d.UpdatePot(1800);
        var combination = new Dictionary<string, string> { ["c1"] = "HA", ["c2"] = "HK", ["c3"] = "HT", ["c4"] = "H7", ["c5"] = "H2" };
        d.DisplayWinner(seats[0], "Flush, Ace high", 900, combination);
        // With two players there is no third seat to share the win.
        if (size > 2)
        {
            d.DisplayWinner(seats[2], "Flush, Queen high", 900, new Dictionary<string, string> { ["c1"] = "HQ", ["c2"] = "HK", ["c3"] = "H7", ["c4"] = "H5", ["c5"] = "H2" });
        }
        for (var i = 1; i < seats.Length; i++)
        {
            if (i != 2)
            {
                d.DisplayNotWinner(seats[i]);
            }
        }
        // The index is capped for small tables: two seats give index 1.
        d.StartTimerForSeat(seats[Math.Min(4, seats.Length - 1)]);
        d.DisplayExtraTime(seats[1]);
    }
}
