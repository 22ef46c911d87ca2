/*
 * Covers the cards from code to picture to motion: the lookup of a two-character code in the suit
 * lists, the turn from back to face, the winning and darkening overlays, and the fan of the flop.
 * The lookup tests work on the sprite lists alone. The others build a table view rig, call its
 * display manager or a card directly, and advance the host's clock by fixed steps to catch an
 * animation before, during and after its change.
 */
using Vantelo.Client.TableView;
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.Tests.TableView;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which matters for tests
/// that touch static state.
/// </summary>
[Collection(TableViewCollection.Name)]
public sealed class CardTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case; the sprite lists are
    /// only read, so one set serves them.
    /// </summary>
    private static readonly CardSprites Cards = CardSprites.FromAssets(new TextureRegistry());

    /// <summary>
    /// The lists follow the characters' sort order and not the cards' rank: 2 to 9 take 0 to 7,
    /// then come T at 8, A at 9, J at 10, K at 11 and Q at 12. Sorting a list by rank would break
    /// the lookup for the ace, the king and the queen.
    /// </summary>
    [Theory]
    [InlineData("HA", 'H', 9)]
    [InlineData("HQ", 'H', 12)]
    [InlineData("HK", 'H', 11)]
    [InlineData("SJ", 'S', 10)]
    [InlineData("C2", 'C', 0)]
    [InlineData("CT", 'C', 8)]
    [InlineData("D9", 'D', 7)]
    public void Codes_find_their_suit_list_entry(string code, char suit, int index)
    {
        var list = suit switch { 'C' => Cards.clubs, 'D' => Cards.diamonds, 'H' => Cards.hearts, _ => Cards.spades };

        Assert.Same(list[index], Cards.GetSprite(code));
    }

    /// <summary>
    /// The true rows are the suits whose colour changes in the four-colour deck. Hearts and spades
    /// must resolve to the same picture name in both decks.
    /// </summary>
    [Theory]
    [InlineData("CA", true)]
    [InlineData("DT", true)]
    [InlineData("HK", false)]
    [InlineData("S2", false)]
    public void The_four_colour_deck_has_its_own_clubs_and_diamonds_and_the_same_hearts_and_spades(string code, bool ownPicture)
    {
        var registry = new TextureRegistry();
        var two = CardSprites.FromAssets(registry, fourColour: false).GetSprite(code)!;
        var four = CardSprites.FromAssets(registry, fourColour: true).GetSprite(code)!;

        Assert.Equal(ownPicture, two.Name != four.Name);
        Assert.Equal(ownPicture, four.Name.Contains("FourColour", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lower case, a missing or unknown suit, a third character, an empty code and null must give
    /// null and not an exception.
    /// </summary>
    [Theory]
    [InlineData("h2")]
    [InlineData("10")]
    [InlineData("ha")]
    [InlineData("HAA")]
    [InlineData("X5")]
    [InlineData("")]
    [InlineData(null)]
    public void Codes_outside_the_52_find_nothing(string? code) => Assert.Null(Cards.GetSprite(code));

    /// <summary>
    /// Comparing names over the whole deck catches a list in the wrong order, which a check for
    /// mere presence would miss.
    /// </summary>
    [Fact]
    public void Every_code_shows_the_art_drawn_for_it()
    {
        foreach (var code in Vantelo.Protocol.Table.CardCode.All())
        {
            Assert.Equal(TableAssets.Card(code[0], code[1]), Cards.GetSprite(code)!.Name);
        }
        Assert.Equal(52, Cards.card_sprites.Count);
    }

    [Fact]
    public void A_turn_shows_the_back_at_once_then_the_face_edge_on_then_lies_flat()
    {
        using var rig = new TableViewRig(2);
        var card = rig.Display.TurnCard;
        Assert.False(card.ShowsPicture);

        rig.Display.DisplayTurnCard("HA");

        Assert.Same(card.BackSprite, card.Picture.Sprite);
        Assert.Equal(Color.White, card.Picture.Tint);
        Assert.Equal("HA", card.card);
        // The card turns through 90 degrees before it is edge-on, so 90 divided by the speed is
        // the moment the picture changes. The test looks 0.04 seconds before and after that
        // moment, then runs past the end of the second half.
        var half = 90 / card.flip_speed;
        rig.Host.Advance(half - 0.04);
        Assert.Same(card.BackSprite, card.Picture.Sprite);
        rig.Host.Advance(0.08);
        Assert.Equal(TableAssets.Card('H', 'A'), card.Picture.Sprite!.Name);
        rig.Host.Advance(half + 0.04);
        Assert.Equal(0f, card.Picture.RotationY, 3);
        Assert.Contains(DisplayManager.TurnLog, rig.Host.Logs.Infos);
    }

    /// <summary>
    /// The turn runs even when the lookup finds nothing; the picture ends as null, so the back
    /// doesn't stay on the table as if the card were still to come.
    /// </summary>
    [Fact]
    public void An_unknown_code_turns_to_an_empty_face()
    {
        using var rig = new TableViewRig(2);

        rig.Display.DisplayRiverCard("Z9");
        rig.Host.Advance(0.5);

        Assert.Null(rig.Display.RiverCard.Picture.Sprite);
    }

    /// <summary>
    /// A back counts as a picture, so Flop2 darkens; Flop1 was never shown and has to stay
    /// unmarked, or an overlay would lie on an empty place.
    /// </summary>
    [Fact]
    public void Darkening_marks_only_a_card_that_shows_a_picture()
    {
        using var rig = new TableViewRig(2);
        var hidden = rig.Display.Flop1;
        var back = rig.Display.Flop2;
        back.ShowBackCard();

        hidden.DarkenCard();
        back.DarkenCard();

        Assert.False(hidden.IsNotPartOfWinningCombinationPicture.Active);
        Assert.True(back.IsNotPartOfWinningCombinationPicture.Active);
        Assert.False(back.IsPartOfWinningCombinationPicture.Active);
    }

    /// <summary>
    /// Neither call clears the overlay set by the other, so a caller that changes its mind has to
    /// hide both first.
    /// </summary>
    [Fact]
    public void Overlays_add_up_until_they_are_hidden()
    {
        using var rig = new TableViewRig(2);
        var card = rig.Display.Flop3;

        card.DisplayCardWinningCombinationHolder(false);
        card.DisplayCardWinningCombinationHolder(true);
        Assert.True(card.IsPartOfWinningCombinationPicture.Active && card.IsNotPartOfWinningCombinationPicture.Active);

        card.HideCardWinningCombinationHolder();
        Assert.False(card.IsPartOfWinningCombinationPicture.Active || card.IsNotPartOfWinningCombinationPicture.Active);
    }

    [Fact]
    public void The_flop_waits_under_the_first_card_then_fans_out_in_half_a_second()
    {
        using var rig = new TableViewRig(6);
        var d = rig.Display;
        // The home places are read before the call, because the call moves the second and third
        // cards under the first.
        var home2 = d.Flop2.Picture.WorldPosition;
        var home3 = d.Flop3.Picture.WorldPosition;
        var first = d.Flop1.Picture.WorldPosition;

        d.DisplayFlopCards("C2", "DT", "SA");

        Assert.Equal("C2 DT SA", string.Join(' ', d.Flop1.card, d.Flop2.card, d.Flop3.card));
        Assert.Contains(DisplayManager.FlopLog, rig.Host.Logs.Infos);
        // The steps add up to 0.78, 1.05 and 1.35 seconds: still stacked, on the way, and home. A
        // fan of half a second that is over by 1.35 has to start between 0.78 and 0.85.
        rig.Host.Advance(0.78);
        Assert.Equal(first, d.Flop2.Picture.WorldPosition);
        Assert.Equal(first, d.Flop3.Picture.WorldPosition);
        rig.Host.Advance(0.27);
        Assert.InRange(d.Flop3.Picture.WorldPosition.X, first.X + 1, home3.X - 1);
        rig.Host.Advance(0.3);
        Assert.Equal(home2, d.Flop2.Picture.WorldPosition);
        Assert.Equal(home3, d.Flop3.Picture.WorldPosition);
    }

    [Fact]
    public void Private_cards_turn_face_up_and_darken_when_the_user_folds()
    {
        using var rig = new TableViewRig(6, "s2");
        var d = rig.Display;

        d.DisplayPrivateCards("s2", "HK", "HQ");
        rig.Host.Advance(0.4);
        d.DarkenPrivateCards("s2");

        var seat = rig.Seat("s2");
        Assert.Equal(("HK", "HQ"), (seat.Card1.card, seat.Card2.card));
        Assert.Equal(TableAssets.Card('H', 'K'), seat.Card1.Picture.Sprite!.Name);
        Assert.True(seat.Card1.IsNotPartOfWinningCombinationPicture.Active);
        d.HideAllCards();
        Assert.False(seat.Card1.ShowsPicture);
        Assert.False(d.Flop1.ShowsPicture);
    }

    /// <summary>
    /// The seat has been dealt no cards here, so the rule that only a shown picture darkens must
    /// also hold when darkening goes through the display manager.
    /// </summary>
    [Fact]
    public void Hidden_private_cards_take_no_darkening()
    {
        using var rig = new TableViewRig(2);

        rig.Display.DarkenPrivateCards("s2");

        Assert.False(rig.Seat("s2").Card1.IsNotPartOfWinningCombinationPicture.Active);
    }
}
