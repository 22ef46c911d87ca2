/*
 * Checks what the table view shows once a winner is announced: which cards carry a winning or a
 * losing mark, the amount won, and the masks, badges and names at a seat. Each test builds its own
 * TableViewRig, calls display methods and reads the state back from the view's objects. Cards are
 * dealt before the winner is shown, because a slot without a card is expected to stay unmarked.
 * Anything that moves needs the rig's host to be advanced, since time here is virtual.
 */
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class WinnerTests
{
    /// <summary>
    /// Seat s2 holds two hearts and the board has three (H2, H7, HK), so its best five cards are a
    /// flush; C9 and SQ stay outside it. Seat s5 holds D3 and C4, neither of which is in that
    /// flush. The 1.5 seconds pass before the test announces a winner.
    /// </summary>
    private static void DealBoard(TableViewRig rig)
    {
        var d = rig.Display;
        d.DisplayFlopCards("H2", "H7", "C9");
        d.DisplayTurnCard("HK");
        d.DisplayRiverCard("SQ");
        d.DisplayPrivateCards("s2", "HA", "HT");
        d.DisplayPrivateCards("s5", "D3", "C4");
        rig.Host.Advance(1.5);
    }

    [Fact]
    public void The_winning_combination_marks_the_turn_but_not_the_river_and_the_winners_hole_cards()
    {
        using var rig = new TableViewRig(6, "s2");
        DealBoard(rig);
        var d = rig.Display;
        // The five hearts are listed out of board order, so a card has to be matched by its code
        // and not by its place in the list.
        var combination = new Dictionary<string, string> { ["c1"] = "HA", ["c2"] = "HK", ["c3"] = "HT", ["c4"] = "H7", ["c5"] = "H2" };

        d.DisplayWinner("s2", "Flush, Ace high", 1500, combination);
        d.DisplayNotWinner("s5");

        // The two marks are separate pictures, so one being off does not prove the other is on;
        // the turn and river are therefore checked for both.
        bool Part(CardMotion c) => c.IsPartOfWinningCombinationPicture.Active;
        bool NotPart(CardMotion c) => c.IsNotPartOfWinningCombinationPicture.Active;
        Assert.True(Part(d.TurnCard) && !NotPart(d.TurnCard));
        Assert.True(NotPart(d.RiverCard) && !Part(d.RiverCard));
        Assert.True(Part(d.Flop1) && Part(d.Flop2) && NotPart(d.Flop3));
        var winner = rig.Seat("s2");
        Assert.True(Part(winner.Card1) && Part(winner.Card2));
        Assert.True(NotPart(rig.Seat("s5").Card1) && NotPart(rig.Seat("s5").Card2));
        Assert.Equal("+1500", winner.WinAmount.Content);
        Assert.True(winner.WinningRing.Active && winner.WinningTextHolder.Active && winner.WinAmount.Active);
        Assert.Equal("Flush, Ace high", ((Vantelo.Engine.Ui.Text)d.WinningCombinationText.GetChild(0)).Content);
        Assert.True(d.WinningCombinationText.Active);
        Assert.Contains("Profit for the winner = 1500", rig.Host.Logs.Infos);

        // The position is read before time moves: the amount starts on the winner's profile and
        // must have left it 0.55 seconds later.
        var profile = winner.GetProfile().WorldPosition;
        Assert.Equal(profile, winner.WinAmount.WorldPosition);
        rig.Host.Advance(0.55);
        Assert.NotEqual(profile, winner.WinAmount.WorldPosition);

        d.HideAllWinners();
        Assert.False(d.WinningCombinationText.Active || winner.WinningRing.Active || winner.WinAmount.Active);
        // Hiding the winners must clear both pictures, not swap one mark for the other.
        Assert.All(new[] { d.Flop1, d.Flop2, d.Flop3, d.TurnCard, d.RiverCard, winner.Card1, winner.Card2 },
            c => Assert.False(Part(c) || NotPart(c)));
    }

    [Fact]
    public void A_pot_steal_shows_the_winner_without_marking_any_card()
    {
        using var rig = new TableViewRig(2, "s1");
        rig.Display.DisplayPrivateCards("s2", "SA", "SK");

        // No combination is passed, though s2 has cards in hand, so there is nothing to match them
        // against and both marks stay off.
        rig.Display.DisplayWinner("s2", "", 150);

        var seat = rig.Seat("s2");
        Assert.Equal("+150", seat.WinAmount.Content);
        Assert.False(seat.Card1.IsPartOfWinningCombinationPicture.Active || seat.Card1.IsNotPartOfWinningCombinationPicture.Active);
        // The rig is built with s1 while s2 wins, and no profit line is expected; in the first
        // test both are s2 and the line appears.
        Assert.DoesNotContain(rig.Host.Logs.Infos, l => l.StartsWith(SeatManager.ProfitLogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Cards_not_dealt_get_no_mark()
    {
        using var rig = new TableViewRig(2, "s1");
        rig.Display.DisplayFlopCards("H2", "H7", "C9");

        // C9 was dealt as the third flop card, so Flop3 alone gives the match, while the turn and
        // river have no card yet.
        rig.Display.DisplayWinner("s1", "Pair of Nines", 300, new Dictionary<string, string> { ["c1"] = "C9" });

        Assert.False(rig.Display.TurnCard.IsNotPartOfWinningCombinationPicture.Active);
        Assert.False(rig.Display.RiverCard.IsNotPartOfWinningCombinationPicture.Active);
        Assert.True(rig.Display.Flop3.IsPartOfWinningCombinationPicture.Active);
    }

    [Fact]
    public void Masks_badges_and_names_follow_their_seat()
    {
        using var rig = new TableViewRig(6, "s1");
        var d = rig.Display;

        d.SetName("s3", "Marlow");
        d.DisplayProBadge("s3");
        d.BlurProfilePicture("s3");
        // A second seat is blurred so that the single unblur call has to reach more than one.
        d.BlurProfilePicture("s4");
        var seat = rig.Seat("s3");
        Assert.Equal("Marlow", seat.PlayerName.Content);
        Assert.True(seat.ProBadge.Active && seat.DarkMaskProfileHolder.Active && seat.DarkMaskNameHolder.Active);

        d.UnblurAllProfilePictures();
        d.HideProBadge("s3");
        Assert.False(seat.ProBadge.Active || seat.DarkMaskProfileHolder.Active || rig.Seat("s4").DarkMaskNameHolder.Active);

        // Blurred again because the masks are already off; otherwise the check after
        // DisplayProfile would pass without it doing anything.
        d.BlurProfilePicture("s3");
        d.DisplayProfile("s3");
        Assert.True(seat.Element.Active);
        Assert.False(seat.DarkMaskProfileHolder.Active);
        d.HideProfile("s3");
        Assert.False(seat.Element.Active);
    }
}
