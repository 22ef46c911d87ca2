/*
 * Covers the movement of money on the table view: the pot text, bets collected into the pot, pots
 * paid out, blinds, stacks and the dealer button. Amounts change at once or after a delay, while
 * chips icons fly between the seats and the pot. The tests therefore check the state straight
 * after a call and again after advancing the rig's host. All calls go through the rig's
 * DisplayManager, except where a seat view is tested by itself.
 */
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class PotAndBetTests
{
    [Fact]
    public void Pot_text_changes_only_when_the_amount_does()
    {
        using var rig = new TableViewRig(6);
        var d = rig.Display;
        Assert.Equal("0", d.PotAmountText.Content);

        // The text already reads "0", so this update counts as no change and must not bring up the
        // pot.
        d.UpdatePot(0);
        Assert.False(d.PotAmountObject.Active);

        d.UpdatePot(150);
        Assert.True(d.PotAmountObject.Active);
        Assert.Equal("150", d.PotAmountText.Content);

        d.HidePot();
        // The amount is still 150 after hiding, so the same amount again leaves the pot hidden.
        // Showing it takes a different amount.
        d.UpdatePot(150);
        Assert.False(d.PotAmountObject.Active);
    }

    /// <summary>
    /// The payment is subtracted without a floor: 400 - 500 gives the text "-100". The pot stays
    /// visible just while the result is above zero, so that text is set but hidden.
    /// </summary>
    [Theory]
    [InlineData(400, 150, "250", true)]
    [InlineData(400, 400, "0", false)]
    [InlineData(400, 500, "-100", false)]
    public void ReducePot_lowers_the_pot_and_hides_it_at_zero_or_less(long pot, long paid, string text, bool shown)
    {
        using var rig = new TableViewRig(6);
        var d = rig.Display;
        d.UpdatePot(pot);

        d.ReducePot("s2", paid);

        Assert.Equal(text, d.PotAmountText.Content);
        Assert.Equal(shown, d.PotAmountObject.Active);
        var icon = rig.Seat("s2").GetChipsIcon();
        Assert.True(icon.Active);
        // The chips must be hidden once the flight time is over, and the icon must rest on the
        // profile of the seat that was paid. The extra 0.02 s gives the last step room to run.
        rig.Host.Advance(AnimationController.ChipSeconds + 0.02);
        Assert.False(icon.Active);
        Assert.Equal(rig.Seat("s2").GetProfile().WorldPosition, icon.WorldPosition);
    }

    [Fact]
    public void The_delayed_pot_update_lands_at_0_6_seconds_and_overlapping_ones_apply_in_order()
    {
        using var rig = new TableViewRig(6);
        var d = rig.Display;

        // Due at 0.6 s, while the second update, made at 0.3 s, is due at 0.9 s. The reads fall at
        // 0.55 s ("0"), 0.65 s ("300") and 0.95 s ("900"), so a later call neither cancels nor
        // hurries an earlier one.
        d.WaitAndUpdatePot(300);
        rig.Host.Advance(0.3);
        d.WaitAndUpdatePot(900);
        rig.Host.Advance(0.25);
        Assert.Equal("0", d.PotAmountText.Content);

        rig.Host.Advance(0.1);
        Assert.Equal("300", d.PotAmountText.Content);
        rig.Host.Advance(0.3);
        Assert.Equal("900", d.PotAmountText.Content);
    }

    [Fact]
    public void CollectAllBets_sends_only_shown_bets_to_the_pot_and_resets_every_bet()
    {
        using var rig = new TableViewRig(6, "s1");
        var d = rig.Display;
        // The blinds are the bets on the table here: 50 at s2 and 100 at s3.
        d.SetBlinds("s1", "s2", 50, "s3", 100);

        d.CollectAllBets();

        foreach (var (seat, view) in d.seatObjects)
        {
            // Bet holders and texts are reset at once, while the chips icons of s2 and s3 have yet
            // to fly.
            Assert.False(view.IsBetHolderActive());
            Assert.Equal("0", view.BetText.Content);
            Assert.Equal(seat is "s2" or "s3", view.GetChipsIcon().Active);
        }
        var from = rig.Seat("s2").GetBetHolder().WorldPosition;
        Assert.Equal(from, rig.Seat("s2").GetChipsIcon().WorldPosition);
        rig.Host.Advance(0.25);
        var half = rig.Seat("s2").GetChipsIcon().WorldPosition;
        var to = d.CoinStack.WorldPosition;
        // After 0.25 s the chips must be near the midpoint, within 5% of the whole distance. By
        // 0.52 s they have arrived and are hidden.
        Assert.InRange(Vector2Distance(half, (from + to) / 2), 0, Vector2Distance(from, to) * 0.05);
        rig.Host.Advance(0.27);
        Assert.All(d.seatObjects.Values, v => Assert.False(v.GetChipsIcon().Active));
    }

    [Fact]
    public void CollectAllBets_without_bets_moves_nothing_but_still_resets_the_texts()
    {
        using var rig = new TableViewRig(2, "s1");
        // Writes the text directly, so the bet holder stays hidden. Chips depend on a shown holder
        // and not on the text, yet the text must still be reset.
        rig.Seat("s2").BetText.Content = "75";

        rig.Display.CollectAllBets();

        Assert.All(rig.Display.seatObjects.Values, v =>
        {
            Assert.False(v.GetChipsIcon().Active);
            Assert.Equal("0", v.BetText.Content);
        });
    }

    [Fact]
    public void Stacks_and_blinds_go_to_the_right_seats_even_when_empty()
    {
        using var rig = new TableViewRig(6, "s3");
        var d = rig.Display;

        // The first amount goes to all seats, and then s4 and s5 get their own. The blinds that
        // follow set bets without lowering stacks, so s4 keeps 950 and s5 keeps 900.
        d.SetInitialStacks(1000, "s4", 950, "s5", 900);
        d.SetBlinds("s3", "s4", 50, "s5", 100);
        d.SetBetAndStack("s6", 300, 700);

        Assert.Equal(["1000", "1000", "950", "900", "700", "1000"], new[] { "s1", "s2", "s4", "s5", "s6", "s3" }.Select(d.GetStack));
        Assert.Equal("50", rig.Seat("s4").BetText.Content);
        Assert.Equal("100", rig.Seat("s5").BetText.Content);
        Assert.Equal("300", rig.Seat("s6").BetText.Content);
        Assert.False(rig.Seat("s1").IsBetHolderActive());
        // Nobody was shown at s1, yet GetStack gave 1000 for it: amounts reach a seat view even
        // while its element is inactive.
        Assert.False(rig.Seat("s1").Element.Active);
    }

    [Fact]
    public void Hiding_a_bet_holder_resets_its_text()
    {
        using var rig = new TableViewRig(2);
        var seat = rig.Seat("s2");
        seat.SetBet("250");

        seat.HideBetHolder();

        Assert.False(seat.IsBetHolderActive());
        Assert.Equal("0", seat.BetText.Content);
    }

    [Fact]
    public void The_dealer_button_moves_to_one_seat()
    {
        using var rig = new TableViewRig(9, "s5");

        rig.Display.DisplayDealerButton("s2");
        rig.Display.DisplayDealerButton("s7");

        // Comparing the whole list proves that s7 gained the button and also that s2 lost it.
        Assert.Equal(["s7"], rig.Display.seatObjects.Where(p => p.Value.DealerButton.Active).Select(p => p.Key));
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);
}
