using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using static Vantelo.Client.TableView.ViewParts;

namespace Vantelo.Client.TableView;

/// <summary>Builds the seat layouts: one seat view per position, with every element a seat shows.</summary>
public static class SeatViewFactory
{
    public const float UserPictureRadius = 100f;
    public const float OtherPictureRadius = 84f;

    /// <summary>A fresh layout for a table size, placed over the table picture; its children are the seat views in template order.</summary>
    public static Element BuildLayout(SeatLayout layout, TextureRegistry textures)
    {
        var root = new Element("Seats" + layout.Size);
        root.Stretch();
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
        var user = child == 0;
        var r = user ? UserPictureRadius : OtherPictureRadius;
        var seat = new Element("Seat" + (child + 1)) { Active = false };
        var toCentre = layout.TowardsCentre(child);
        var centre = new Vector2(0.5f);
        Sprite S(string name) => TableAssets.Sprite(textures, name);

        var winningRing = Image(seat, "WinningRing", S(TableAssets.WinnerRing), Vector2.Zero, new Vector2(r * 2.6f), false, centre);
        var ringSize = user ? 240f : 206f;
        var timerRing = At(seat, new SegmentedRing("TimerRing", S(TableAssets.TimerRing), S(TableAssets.TimerDash)), Vector2.Zero, new Vector2(ringSize), centre);
        timerRing.Active = false;
        var star = Image(timerRing, "TimerStar", S(TableAssets.TimerMarker), Vector2.Zero, new Vector2(user ? 52 : 46), true, centre);

        var holder = At(seat, new Element("ProfilePictureHolder"), Vector2.Zero, new Vector2(r * 2), centre);
        var picture = holder.Add(new Picture("ProfilePicture", S(TableAssets.Avatar(0))));
        picture.Stretch();
        Image(holder, "PictureFrame", S(TableAssets.PictureFrame), Vector2.Zero, new Vector2(r * 2.2f), true, centre);
        var pictureMask = holder.Add(new Picture("DarkMaskProfileHolder", S(TableAssets.PictureMask)) { Active = false });
        pictureMask.Stretch();

        var plateSize = user ? new Vector2(260, 88) : new Vector2(228, 78);
        var platePos = new Vector2(0, r + (plateSize.Y / 2) - 6);
        var plate = Image(seat, "NameHolder", S(TableAssets.NamePlate), platePos, plateSize, true, centre);
        var name = Label(plate, "PlayerName", string.Empty, new Vector2(0, -plateSize.Y * 0.2f), new Vector2(plateSize.X - 24, plateSize.Y * 0.45f), user ? 30 : 27, Cream, centre);
        var stack = Label(plate, "PlayerStack", "0", new Vector2(0, plateSize.Y * 0.22f), new Vector2(plateSize.X - 24, plateSize.Y * 0.42f), user ? 30 : 27, Gold, centre);
        var nameMask = Image(seat, "DarkMaskNameHolder", S(TableAssets.PlateMask), platePos, plateSize, false, centre);

        var badge = Image(seat, "ProBadge", S(TableAssets.ProBadge), new Vector2(0, -r + 6), new Vector2(96, 44), false, centre);

        // Face-down cards tuck under the picture's edge on the side facing the table; top and bottom seats use the right.
        var upright = MathF.Abs(toCentre.X) < 0.3f;
        var sign = upright || toCentre.X >= 0 ? 1f : -1f;
        var smallCards = At(seat, new Element("SmallCards"), new Vector2(sign * r * 0.72f, r * 0.22f), new Vector2(1), centre);
        smallCards.Active = false;
        var small1 = Card(smallCards, "SmallCard1", textures, new Vector2(-12, 0), new Vector2(54, 76), centre);
        small1.Picture.Rotation = -8;
        var small2 = Card(smallCards, "SmallCard2", textures, new Vector2(12, 2), new Vector2(54, 76), centre);
        small2.Picture.Rotation = 8;

        var cardSize = user ? new Vector2(128, 179) : new Vector2(96, 134);
        var cardsAt = user ? new Vector2(0, -r - 50) : new Vector2(0, 4);
        var spread = user ? 70f : 34f;
        var card1 = Card(seat, "Card1", textures, cardsAt + new Vector2(-spread, 0), cardSize, centre);
        card1.Picture.Rotation = user ? -4 : -7;
        var card2 = Card(seat, "Card2", textures, cardsAt + new Vector2(spread, 4), cardSize, centre);
        card2.Picture.Rotation = user ? 4 : 7;

        var dealerAt = upright ? new Vector2(-(r + 30), -r * 0.25f) : new Vector2(sign * (r + 18), -r * 0.75f);
        var dealer = Image(seat, "DealerButton", S(TableAssets.DealerButton), dealerAt, new Vector2(56), false, centre);

        var betAt = layout.Bets[child] - layout.Seats[child];
        var bet = At(seat, new Element("BetHolder"), betAt, new Vector2(168, 52), centre);
        bet.Active = false;
        bet.Add(new Picture("BetPlate", S(TableAssets.BetPlate))).Stretch();
        Image(bet, "BetChip", S(TableAssets.ChipsIcon), new Vector2(30, -2), new Vector2(50), true, new Vector2(0, 0.5f));
        var betText = Label(bet, "BetText", "0", new Vector2(28, 0), new Vector2(110, 44), 30, Color.White, centre);
        var chips = Image(seat, "ChipsIcon", S(TableAssets.ChipsIcon), betAt, new Vector2(64), false, centre);

        // Over the lower half of the picture, never the name plate: the name and stack stay readable while the tag shows.
        var tagWidth = plateSize.X - 24;
        var action = Image(seat, "ActionTakenImage", S(TableAssets.ActionFold), new Vector2(0, r * 0.5f), new Vector2(tagWidth, tagWidth * 0.3f), false, centre);

        var winLabel = Image(seat, "WinningTextHolder", S(TableAssets.WinnerLabel), new Vector2(0, r - 14), new Vector2(170, 48), false, centre);
        var winHome = user ? new Vector2(0, -r - 178) : new Vector2(0, -r - 34);
        var winAmount = Label(seat, "WinAmount", string.Empty, winHome, new Vector2(240, 56), 44, WinGreen, centre);
        winAmount.Active = false;

        var extra = Image(seat, "ExtraTime", S(TableAssets.ExtraTime), new Vector2(r * 0.78f, -r * 0.78f), new Vector2(72), false, centre);
        var extraText = Label(extra, "ExtraTimetext", "5", Vector2.Zero, new Vector2(60), 32, Color.White, centre);

        seat.AddComponent(new SeatManager
        {
            ProfilePictureHolder = holder,
            ProfilePicture = picture,
            DarkMaskProfileHolder = pictureMask,
            DarkMaskNameHolder = nameMask,
            Card1 = card1,
            Card2 = card2,
            NameHolder = plate,
            PlayerName = name,
            PlayerStack = stack,
            ProBadge = badge,
            ActionTakenImage = action,
            DealerButton = dealer,
            TimerRing = timerRing,
            TimerStar = star,
            SmallCards = smallCards,
            SmallCard1 = small1,
            SmallCard2 = small2,
            WinningTextHolder = winLabel,
            WinningRing = winningRing,
            WinAmount = winAmount,
            WinAmountHome = winHome,
            BetHolder = bet,
            BetText = betText,
            ChipsIcon = chips,
            ExtraTime = extra,
            ExtraTimetext = extraText,
            Seat = user ? SeatManager.UserPositionLabel : "seat" + (child + 1),
        });
        return seat;
    }
}
