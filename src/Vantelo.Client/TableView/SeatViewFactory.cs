using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using static Vantelo.Client.TableView.ViewParts;

namespace Vantelo.Client.TableView;

/// <summary>Builds the seat layouts: one seat view per position, with every element a seat shows.</summary>
/// <remarks>A seat's parts are added back to front (rings, picture, plate, cards, chips, results), so each covers the ones before it.</remarks>
public static class SeatViewFactory
{
    /// <summary>
    /// Most offsets scale with these radii, but the ring sizes below and the marker orbits in
    /// SeatManager are fixed numbers, so they must be adjusted along with them.
    /// </summary>
    public const float UserPictureRadius = 100f;
    public const float OtherPictureRadius = 84f;

    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>A fresh layout for a table size, placed over the table picture; its children are the seat views in template order.</summary>
    public static Element BuildLayout(SeatLayout layout, TextureRegistry textures)
    {
        var root = new Element("Seats" + layout.Size);
        root.Stretch();
        // Template positions are canvas coordinates, while the root covers only the table picture.
        // The picture's top left corner is (90, 134), so the user's seat at (540, 1530) lands at
        // (450, 1396).
        var origin = SeatLayout.TableCentre - (SeatLayout.TableSize / 2);
        for (var i = 0; i < layout.Size; i++)
        {
            var seat = BuildSeat(layout, i, textures);
            seat.Place(Vector2.Zero, layout.Seats[i] - origin, Vector2.Zero);
            root.Add(seat);
        }
        return root;
    }

    private static Element BuildSeat(SeatLayout layout, int child, TextureRegistry textures)
    {
        var shape = SeatShape.Of(layout, child);
        var seat = new Element("Seat" + (child + 1)) { Active = false };
        var rings = AddRings(seat, shape, textures);
        var picture = AddPicture(seat, shape, textures);
        var plate = AddPlate(seat, shape, textures);
        var cards = AddCards(seat, shape, textures);
        var chips = AddChips(seat, shape, layout.Bets[child] - layout.Seats[child], textures);
        var results = AddResults(seat, shape, textures);
        seat.AddComponent(new SeatManager
        {
            ProfilePictureHolder = picture.Holder,
            ProfilePicture = picture.Picture,
            DarkMaskProfileHolder = picture.Mask,
            DarkMaskNameHolder = plate.Mask,
            Card1 = cards.Card1,
            Card2 = cards.Card2,
            NameHolder = plate.Plate,
            PlayerName = plate.Name,
            PlayerStack = plate.Stack,
            ProBadge = plate.Badge,
            ActionTakenImage = results.Action,
            DealerButton = chips.Dealer,
            TimerRing = rings.Timer,
            TimerStar = rings.Star,
            SmallCards = cards.Small,
            SmallCard1 = cards.Small1,
            SmallCard2 = cards.Small2,
            WinningTextHolder = results.WinLabel,
            WinningRing = rings.Winning,
            WinAmount = results.WinAmount,
            WinAmountHome = results.WinHome,
            BetHolder = chips.Bet,
            BetText = chips.BetText,
            ChipsIcon = chips.Chips,
            ExtraTime = results.Extra,
            ExtraTimetext = results.ExtraText,
            Seat = shape.User ? SeatManager.UserPositionLabel : "seat" + (child + 1),
        });
        return seat;
    }

    /// <summary>The winner's ring and the turn timer's ring with its marker.</summary>
    private static (Element Winning, Picture Timer, Element Star) AddRings(Element seat, SeatShape shape, TextureRegistry textures)
    {
        var r = shape.Radius;
        var winning = Image(seat, "WinningRing", Art(textures, TableAssets.WinnerRing), Vector2.Zero, new Vector2(r * 2.6f), false, Centre);
        var ringSize = shape.User ? TableKit.UserTimerRing : TableKit.OtherTimerRing;
        var timerRing = At(seat, new SegmentedRing("TimerRing", Art(textures, TableAssets.TimerRing), Art(textures, TableAssets.TimerDash)), Vector2.Zero, new Vector2(ringSize), Centre);
        timerRing.Active = false;
        var star = Image(timerRing, "TimerStar", Art(textures, TableAssets.TimerMarker), Vector2.Zero, new Vector2(shape.User ? 52 : 46), true, Centre);
        return (winning, timerRing, star);
    }

    /// <summary>The round picture in its frame, with the mask that darkens it while the seat is out of the hand.</summary>
    private static (Element Holder, Picture Picture, Element Mask) AddPicture(Element seat, SeatShape shape, TextureRegistry textures)
    {
        var r = shape.Radius;
        var holder = At(seat, new Element("ProfilePictureHolder"), Vector2.Zero, new Vector2(r * 2), Centre);
        var picture = holder.Add(new Picture("ProfilePicture", Art(textures, TableAssets.Avatar(0))));
        picture.Stretch();
        Image(holder, "PictureFrame", Art(textures, TableAssets.PictureFrame), Vector2.Zero, new Vector2(r * 2.2f), true, Centre);
        var pictureMask = holder.Add(new Picture("DarkMaskProfileHolder", Art(textures, TableAssets.PictureMask)) { Active = false });
        pictureMask.Stretch();
        return (holder, picture, pictureMask);
    }

    /// <summary>The name plate under the picture with the name and the stack, its mask, and the pro badge over the picture.</summary>
    private static (Element Plate, Text Name, Text Stack, Element Mask, Element Badge) AddPlate(Element seat, SeatShape shape, TextureRegistry textures)
    {
        var plateSize = shape.Plate;
        var text = shape.User ? TableKit.UserSeatText : TableKit.OtherSeatText;
        var plate = Image(seat, "NameHolder", Art(textures, TableAssets.NamePlate), shape.PlateAt, plateSize, true, Centre);
        var name = Label(plate, "PlayerName", string.Empty, new Vector2(0, -plateSize.Y * 0.2f), new Vector2(plateSize.X - TableKit.PlateInset, plateSize.Y * 0.45f), text, Cream, Centre);
        var stack = Label(plate, "PlayerStack", "0", new Vector2(0, plateSize.Y * 0.22f), new Vector2(plateSize.X - TableKit.PlateInset, plateSize.Y * 0.42f), text, Gold, Centre);
        var mask = Image(seat, "DarkMaskNameHolder", Art(textures, TableAssets.PlateMask), shape.PlateAt, plateSize, false, Centre);
        var badge = Image(seat, "ProBadge", Art(textures, TableAssets.ProBadge), new Vector2(0, -shape.Radius + 6), new Vector2(96, 44), false, Centre);
        return (plate, name, stack, mask, badge);
    }

    /// <summary>The face-down pair beside the picture and the two hole cards.</summary>
    private static (Element Small, CardMotion Small1, CardMotion Small2, CardMotion Card1, CardMotion Card2) AddCards(Element seat, SeatShape shape, TextureRegistry textures)
    {
        var r = shape.Radius;
        // Face-down cards tuck under the picture's edge on the side facing the table; top and bottom seats use the right.
        var smallCards = At(seat, new Element("SmallCards"), new Vector2(shape.Side * r * 0.72f, r * 0.22f), new Vector2(1), Centre);
        smallCards.Active = false;
        var small1 = Card(smallCards, "SmallCard1", textures, new Vector2(-12, 0), TableKit.SmallCard, Centre);
        small1.Picture.Rotation = -8;
        var small2 = Card(smallCards, "SmallCard2", textures, new Vector2(12, 2), TableKit.SmallCard, Centre);
        small2.Picture.Rotation = 8;

        var cardSize = shape.User ? TableKit.UserCard : TableKit.OtherCard;
        var cardsAt = shape.User ? new Vector2(0, -r - 50) : new Vector2(0, 4);
        var spread = shape.User ? 70f : 34f;
        var card1 = Card(seat, "Card1", textures, cardsAt + new Vector2(-spread, 0), cardSize, Centre);
        card1.Picture.Rotation = shape.User ? -4 : -7;
        var card2 = Card(seat, "Card2", textures, cardsAt + new Vector2(spread, 4), cardSize, Centre);
        card2.Picture.Rotation = shape.User ? 4 : 7;
        return (smallCards, small1, small2, card1, card2);
    }

    /// <summary>The dealer button, the bet on its plate towards the table's centre, and the chips that fly to the pot.</summary>
    private static (Element Dealer, Element Bet, Text BetText, Element Chips) AddChips(Element seat, SeatShape shape, Vector2 betAt, TextureRegistry textures)
    {
        var r = shape.Radius;
        var dealerAt = shape.Upright ? new Vector2(-(r + 30), -r * 0.25f) : new Vector2(shape.Side * (r + 18), -r * 0.75f);
        var dealer = Image(seat, "DealerButton", Art(textures, TableAssets.DealerButton), dealerAt, new Vector2(TableKit.DealerButton), false, Centre);

        var bet = At(seat, new Element("BetHolder"), betAt, TableKit.BetPlate, Centre);
        bet.Active = false;
        bet.Add(new Picture("BetPlate", Art(textures, TableAssets.BetPlate))).Stretch();
        Image(bet, "BetChip", Art(textures, TableAssets.ChipsIcon), new Vector2(30, -2), new Vector2(50), true, new Vector2(0, 0.5f));
        var betText = Label(bet, "BetText", "0", new Vector2(28, 0), new Vector2(110, 44), TableKit.BetText, Color.White, Centre);
        var chips = Image(seat, "ChipsIcon", Art(textures, TableAssets.ChipsIcon), betAt, new Vector2(64), false, Centre);
        return (dealer, bet, betText, chips);
    }

    /// <summary>The action tag, the winner's label and amount, and the extra-time badge.</summary>
    private static (Picture Action, Element WinLabel, Text WinAmount, Vector2 WinHome, Element Extra, Text ExtraText) AddResults(Element seat, SeatShape shape, TextureRegistry textures)
    {
        var r = shape.Radius;
        // Over the lower half of the picture, never the name plate: the name and stack stay readable while the tag shows.
        var tagWidth = shape.Plate.X - TableKit.PlateInset;
        var action = Image(seat, "ActionTakenImage", Art(textures, TableAssets.ActionFold), new Vector2(0, r * 0.5f), new Vector2(tagWidth, tagWidth * 0.3f), false, Centre);

        var winLabel = Image(seat, "WinningTextHolder", Art(textures, TableAssets.WinnerLabel), new Vector2(0, r - 14), new Vector2(170, 48), false, Centre);
        var winHome = shape.User ? new Vector2(0, -r - 178) : new Vector2(0, -r - 34);
        var winAmount = Label(seat, "WinAmount", string.Empty, winHome, new Vector2(240, 56), TableKit.WinText, WinGreen, Centre);
        winAmount.Active = false;

        var extra = Image(seat, "ExtraTime", Art(textures, TableAssets.ExtraTime), new Vector2(r * 0.78f, -r * 0.78f), new Vector2(72), false, Centre);
        var extraText = Label(extra, "ExtraTimetext", "5", Vector2.Zero, new Vector2(60), TableKit.ExtraTimeText, Color.White, Centre);
        return (action, winLabel, winAmount, winHome, extra, extraText);
    }

    private static Sprite Art(TextureRegistry textures, string name) => TableAssets.Sprite(textures, name);
}
