/*
 * Exercises the table view's card dealing, action pictures and waiting notices on a headless host.
 * Each test builds its own TableViewRig, calls methods of the rig's DisplayManager, then moves the
 * clock by frames or seconds and reads the seat views. The checks count on time passing through
 * those steps alone, so the order of call, advance and assert gives them their meaning. The
 * collection attribute keeps these tests from running beside others that use the same static game
 * state.
 */
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class DealAndActionTests
{
    [Fact]
    public void Dealing_flies_two_cards_to_every_seat_and_the_users_own_vanish_as_they_land()
    {
        using var rig = new TableViewRig(9, "s4");
        var d = rig.Display;
        var deck = d.GetComponent<AnimationController>()!.SmallCardStartPoint.WorldPosition;
        var other = rig.Seat("s5");
        // Taken before the deal, because the flight moves this very picture. It serves as the
        // yardstick for the start of the flight and as the place where the card must land.
        var home = other.SmallCard1.Picture.WorldPosition;

        d.DisplayAllSmallCards();

        // The holders become active with the call itself, the user's own included, before a single
        // card has flown.
        Assert.All(d.seatObjects.Values, v => Assert.True(v.SmallCards.Active));
        rig.Host.RunFrames(1);
        // One frame passes before the first card; s5 is the second seat in map order.
        rig.Host.RunFrames(2);
        Assert.True(other.SmallCard1.ShowsPicture);
        var start = other.SmallCard1.Picture.WorldPosition;
        // The limit is 5% of the way from deck to home, so the check doesn't depend on the size of
        // the layout.
        Assert.True(System.Numerics.Vector2.Distance(start, deck) < System.Numerics.Vector2.Distance(home, deck) * 0.05f, "the ease-in flight starts slowly at the deck");
        // Long enough for both cards of all nine seats. By then the user's holder at s4 is off
        // again, while the other eight seats show two cards, the second one fully opaque.
        rig.Host.Advance(0.8);
        foreach (var (seat, view) in d.seatObjects)
        {
            if (seat == "s4")
            {
                Assert.False(view.SmallCards.Active);
                Assert.False(view.SmallCard1.ShowsPicture || view.SmallCard2.ShowsPicture);
            }
            else
            {
                Assert.True(view.SmallCard1.ShowsPicture && view.SmallCard2.ShowsPicture);
                Assert.True(view.SmallCard2.Picture.Tint.A >= 1f);
            }
        }
        Assert.Equal(home, other.SmallCard1.Picture.WorldPosition);
    }

    [Fact]
    public void A_dealt_card_fades_in_over_25_fixed_steps()
    {
        using var rig = new TableViewRig(2, "s1");
        var card = rig.Seat("s2").SmallCard1;
        card.ShowBackCard();
        var animations = rig.Display.GetComponent<AnimationController>()!;
        var alphas = new List<float>();

        // The first fade step runs inside this call, so 0.04 can be read before any frame has run.
        // From there 25 steps of 0.04 reach 1.
        animations.AnimateSmallCardOpacity(card);
        alphas.Add(card.Picture.Tint.A);
        while (alphas.Count < 40 && alphas[^1] < 1f)
        {
            rig.Host.RunFrames(1);
            // A frame that holds no fixed step leaves the alpha as it was. Recording changed
            // values makes the list count steps and not frames.
            if (card.Picture.Tint.A != alphas[^1])
            {
                alphas.Add(card.Picture.Tint.A);
            }
        }

        Assert.Equal(0.04f, alphas[0]);
        Assert.Equal(25, alphas.Count);
        // Tested with >= because adding 0.04 as a float 25 times need not give exactly 1.
        Assert.True(alphas[^1] >= 1f);
    }

    [Fact]
    public void Hiding_face_down_cards_leaves_the_users_own_seat_alone()
    {
        using var rig = new TableViewRig(6, "s3");
        // All six seats are shown first, so that a seat found hidden later was hidden by the call
        // under test.
        foreach (var view in rig.Display.seatObjects.Values)
        {
            view.SetSmallCards(true);
            view.SetSmallCard1(true);
        }

        rig.Display.HideAllSmallCards();

        // Comparing with p.Key == "s3" checks both directions at once: s3 must still be active and
        // the five others must not.
        Assert.All(rig.Display.seatObjects, p => Assert.Equal(p.Key == "s3", p.Value.SmallCards.Active));
        // Unlike HideAllSmallCards this works on the named seat, even the user's own, and after a
        // delay: the cards are still there at 0.45 s and gone at 0.55 s.
        rig.Display.WaitAndHideSmallCards("s3");
        rig.Host.Advance(0.45);
        Assert.True(rig.Seat("s3").SmallCards.Active);
        rig.Host.Advance(0.1);
        Assert.False(rig.Seat("s3").SmallCards.Active);
    }

    /// <summary>
    /// The action is matched exactly, case included: "check" gets its own picture, while "Check",
    /// the unknown "kick" and the empty string fall back to fold. The sitting-out picture answers
    /// to the key "settingOut", spelled just so.
    /// </summary>
    [Theory]
    [InlineData("check", TableAssets.ActionCheck)]
    [InlineData("fold", TableAssets.ActionFold)]
    [InlineData("call", TableAssets.ActionCall)]
    [InlineData("raise", TableAssets.ActionRaise)]
    [InlineData("bet", TableAssets.ActionBet)]
    [InlineData("allin", TableAssets.ActionAllIn)]
    [InlineData("settingOut", TableAssets.ActionSittingOut)]
    [InlineData("kick", TableAssets.ActionFold)]
    [InlineData("Check", TableAssets.ActionFold)]
    [InlineData("", TableAssets.ActionFold)]
    public void Each_action_shows_its_picture_and_anything_else_the_fold_picture(string action, string asset)
    {
        using var rig = new TableViewRig(2, "s1");

        rig.Display.DisplayActionTakenImage("s2", action);

        var image = rig.Seat("s2").ActionTakenImage;
        Assert.True(image.Active);
        Assert.Equal(asset, image.Sprite!.Name);
    }

    [Fact]
    public void Action_pictures_stay_0_7_seconds_and_late_ones_go_with_them()
    {
        using var rig = new TableViewRig(6, "s1");
        var d = rig.Display;
        d.DisplayActionTakenImage("s2", "call");

        // The wait starts here, with s2 alone showing a picture. At 0.65 s it is still up and at
        // 0.75 s it is gone. The s3 picture, added at 0.4 s, goes at the same moment after at most
        // 0.35 s, so the seats are cleared as they stand when the wait ends.
        d.HideAllActionTakenImages();
        rig.Host.Advance(0.4);
        d.DisplayActionTakenImage("s3", "raise");
        rig.Host.Advance(0.25);
        Assert.True(rig.Seat("s2").ActionTakenImage.Active);

        rig.Host.Advance(0.1);
        Assert.All(d.seatObjects.Values, v => Assert.False(v.ActionTakenImage.Active));
        d.DisplayActionTakenImage("s4", "check");
        // The version for one seat has no delay, so the picture is gone without any advance of the
        // clock.
        d.HideActionTakenImage("s4");
        Assert.False(rig.Seat("s4").ActionTakenImage.Active);
    }

    [Fact]
    public void Notices_show_and_hide()
    {
        using var rig = new TableViewRig(2, "s1");
        var d = rig.Display;

        d.DisplayPleaseWaitForOtherPlayerText();
        d.DisplayPleaseWaitForHandToCompleteText();
        // The two notices are independent: hiding this one must leave the other on screen.
        d.HidePleaseWaitForHandToCompleteText();

        Assert.True(d.PleaseWaitForOtherPlayerText.Active);
        Assert.False(d.PleaseWaitForHandToCompleteText.Active);
        d.HidePleaseWaitForOtherPlayerText();
        Assert.False(d.PleaseWaitForOtherPlayerText.Active);
    }
}
