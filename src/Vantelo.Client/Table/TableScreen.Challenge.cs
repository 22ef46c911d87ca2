/*
 * Lays out the contents of two challenge views, the information popup and the banner for a played
 * hand, and ties their elements to the components that hold them. BuildChrome calls both methods:
 * it creates the popup or banner element first and passes it in, and each method adds children at
 * fixed coordinates and returns the component it attached. Texts that depend on the challenge
 * start empty. Neither method shows or hides the element it was given; BuildChrome switches the
 * banner off after it is built.
 */
using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

public static partial class TableScreen
{
    /// <summary>
    /// Registry key of the star picture. BuildResultBanner looks it up before drawing, so a texture
    /// already registered under this name is used instead of a new star.
    /// </summary>
    public const string StarTexture = "Badges/ResultStar";

    /// <summary>
    /// Colours the challenge name, the prize and the drawn star. The star takes the colour only
    /// when it is first registered; a star already in the registry keeps its shade.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F2D27A");
    private static readonly Color ScoreGreen = Color.FromHex("#5BD16E");
    private static readonly Color ScoreRed = Color.FromHex("#FF5A4E");
    private static readonly Color Muted = Color.FromHex("#AEB6C4");

    /// <summary>The challenge information popup's contents: name, opponent with picture, progress and prize.</summary>
    private static ChallengeInfoPopup BuildChallengeInfo(Popup info, Button back)
    {
        // The coordinates below count on this size: a position is the centre of its element, so x
        // = 450 is the middle of the 900 width.
        info.Panel.Size = new Vector2(900, 640);
        MakeText(info.Panel, "Heading", "Challenge", new Vector2(450, 50), new Vector2(840, 50), TypeScale.Small, Muted);
        var name = MakeText(info.Panel, "ChallengeName", string.Empty, new Vector2(450, 105), new Vector2(860, 60), TypeScale.Lead, Gold);
        var dummy = Place(info.Panel, new Picture("DummyProfilePicture") { Tint = ButtonGrey }, new Vector2(450, 240), new Vector2(160, 160));
        MakeText(dummy, "Initial", "?", new Vector2(80, 80), new Vector2(160, 160), TableKit.InitialText, Muted);
        // Shares place and size with the grey square and its question mark. It starts inactive, so
        // the square is what shows until the picture is switched on.
        var picture = Place(info.Panel, new Picture("OpponentProfileImage"), new Vector2(450, 240), new Vector2(160, 160));
        picture.Active = false;
        var opponent = MakeText(info.Panel, "OpponentDisplayName", string.Empty, new Vector2(450, 355), new Vector2(840, 60), TypeScale.Control, Color.White);
        MakeText(info.Panel, "HandLabel", "Hands played", new Vector2(250, 420), new Vector2(360, 50), TypeScale.Small, Muted);
        var hands = MakeText(info.Panel, "HandText", string.Empty, new Vector2(250, 470), new Vector2(360, 60), TypeScale.Lead, Color.White);
        MakeText(info.Panel, "PrizeLabel", "Prize", new Vector2(650, 420), new Vector2(360, 50), TypeScale.Small, Muted);
        var prize = MakeText(info.Panel, "PrizeAmount", string.Empty, new Vector2(650, 470), new Vector2(360, 60), TypeScale.Lead, Gold);
        // Moves the button, which BuildChrome made at y = 520. There its height of 90 would cover
        // 475 to 565 and overlap the values above, which end at 500; at 570 it begins at 525.
        back.Place(Vector2.Zero, new Vector2(450, 570), new Vector2(260, 90));
        return info.AddComponent(new ChallengeInfoPopup
        {
            Panel = info,
            ChallengeName = name,
            OpponentProfileImage = picture,
            OpponentDisplayName = opponent,
            HandText = hands,
            PrizeAmount = prize,
            DummyProfilePicture = dummy,
            GoBackButton = back,
        });
    }

    /// <summary>The banner after a challenge hand: the user's side on the left, the opponent's on the right, compare below.</summary>
    private static ResultNotification BuildResultBanner(Element banner, TextureRegistry textures)
    {
        // The right side of ?? runs only when Find returns null, so the star is drawn and
        // registered once per registry. Both sides of the banner then share it.
        var star = textures.Find(StarTexture) ?? textures.Register(StarTexture, BadgeArt.DrawStar(64, Gold));
        MakeText(banner, "YouLabel", "You", new Vector2(200, 45), new Vector2(360, 50), TypeScale.Detail, Muted);
        // The green and the red amount lie on the same spot, so only one of them can be readable
        // at a time. The opponent's pair below works the same way.
        var youGreen = MakeText(banner, "YouGreenAmountText", string.Empty, new Vector2(200, 115), new Vector2(300, 70), TypeScale.Figure, ScoreGreen);
        var youRed = MakeText(banner, "YouRedAmountText", string.Empty, new Vector2(200, 115), new Vector2(300, 70), TypeScale.Figure, ScoreRed);
        var youStar = Place(banner, new Picture("YouStarsImage", star), new Vector2(385, 115), new Vector2(56, 56));
        MakeText(banner, "Versus", "vs", new Vector2(450, 115), new Vector2(60, 50), TypeScale.Small, Muted);
        var opponent = MakeText(banner, "OpponentDisplayName", string.Empty, new Vector2(690, 45), new Vector2(400, 50), TypeScale.Detail, Muted);
        // The opponent's row is packed tightly: icon from 531 to 579, amount from 580 to 820, star
        // from 822 to 878. Widening one makes it run into its neighbour.
        var chips = Place(banner, new Picture("OpponentChipsIcon", TableAssets.Sprite(textures, TableAssets.ChipsIcon)), new Vector2(555, 115), new Vector2(48, 48));
        var opponentGreen = MakeText(banner, "OpponentGreenAmountText", string.Empty, new Vector2(700, 115), new Vector2(240, 70), TypeScale.Figure, ScoreGreen);
        var opponentRed = MakeText(banner, "OpponentRedAmountText", string.Empty, new Vector2(700, 115), new Vector2(240, 70), TypeScale.Figure, ScoreRed);
        // Has its wording from the start, unlike the amounts, and spans 490 to 890, across the
        // opponent's icon, amounts and star. It is therefore an alternative to them, not an
        // addition.
        var notPlayed = MakeText(banner, "OpponentNotPlayedText", ResultNotification.NotPlayedWording, new Vector2(690, 115), new Vector2(400, 60), TypeScale.Detail, Muted);
        var opponentStar = Place(banner, new Picture("OpponentStarsImage", star), new Vector2(850, 115), new Vector2(56, 56));
        var compare = MakeButton(banner, "CompareButton", "Compare", new Vector2(450, 210), new Vector2(240, 66), ButtonBlue, TypeScale.Compact);
        return banner.AddComponent(new ResultNotification
        {
            YouStarsImage = youStar,
            YouGreenAmountText = youGreen,
            YouRedAmountText = youRed,
            OpponentDisplayName = opponent,
            OpponentStarsImage = opponentStar,
            OpponentChipsIcon = chips,
            OpponentGreenAmountText = opponentGreen,
            OpponentRedAmountText = opponentRed,
            OpponentNotPlayedText = notPlayed,
            CompareButton = compare,
        });
    }
}
