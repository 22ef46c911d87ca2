using System.Numerics;
using Vantelo.Client.Challenges;
using Vantelo.Client.TableView;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

public static partial class TableScreen
{
    public const string WaitingForOpponentWording = "Your hands are all played. The result follows once your opponent has played all of his.";
    public const string StarTexture = "Badges/ResultStar";

    private static readonly Color Gold = Color.FromHex("#F2D27A");
    private static readonly Color ScoreGreen = Color.FromHex("#5BD16E");
    private static readonly Color ScoreRed = Color.FromHex("#FF5A4E");
    private static readonly Color Muted = Color.FromHex("#AEB6C4");

    /// <summary>The challenge information popup's contents: name, opponent with picture, progress and prize.</summary>
    private static ChallengeInfoPopup BuildChallengeInfo(Popup info, Button back)
    {
        info.Panel.Size = new Vector2(900, 640);
        MakeText(info.Panel, "Heading", "Challenge", new Vector2(450, 50), new Vector2(840, 50), 30, Muted);
        var name = MakeText(info.Panel, "ChallengeName", string.Empty, new Vector2(450, 105), new Vector2(860, 60), 44, Gold);
        var dummy = Place(info.Panel, new Picture("DummyProfilePicture") { Tint = ButtonGrey }, new Vector2(450, 240), new Vector2(160, 160));
        MakeText(dummy, "Initial", "?", new Vector2(80, 80), new Vector2(160, 160), 90, Muted);
        var picture = Place(info.Panel, new Picture("OpponentProfileImage"), new Vector2(450, 240), new Vector2(160, 160));
        picture.Active = false;
        var opponent = MakeText(info.Panel, "OpponentDisplayName", string.Empty, new Vector2(450, 355), new Vector2(840, 60), 40, Color.White);
        MakeText(info.Panel, "HandLabel", "Hands played", new Vector2(250, 420), new Vector2(360, 50), 30, Muted);
        var hands = MakeText(info.Panel, "HandText", string.Empty, new Vector2(250, 470), new Vector2(360, 60), 44, Color.White);
        MakeText(info.Panel, "PrizeLabel", "Prize", new Vector2(650, 420), new Vector2(360, 50), 30, Muted);
        var prize = MakeText(info.Panel, "PrizeAmount", string.Empty, new Vector2(650, 470), new Vector2(360, 60), 44, Gold);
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
        var star = textures.Find(StarTexture) ?? textures.Register(StarTexture, BadgeArt.DrawStar(64, Gold));
        MakeText(banner, "YouLabel", "You", new Vector2(200, 45), new Vector2(360, 50), 34, Muted);
        var youGreen = MakeText(banner, "YouGreenAmountText", string.Empty, new Vector2(200, 115), new Vector2(300, 70), 54, ScoreGreen);
        var youRed = MakeText(banner, "YouRedAmountText", string.Empty, new Vector2(200, 115), new Vector2(300, 70), 54, ScoreRed);
        var youStar = Place(banner, new Picture("YouStarsImage", star), new Vector2(385, 115), new Vector2(56, 56));
        MakeText(banner, "Versus", "vs", new Vector2(450, 115), new Vector2(60, 50), 30, Muted);
        var opponent = MakeText(banner, "OpponentDisplayName", string.Empty, new Vector2(690, 45), new Vector2(400, 50), 34, Muted);
        var chips = Place(banner, new Picture("OpponentChipsIcon", TableAssets.Sprite(textures, TableAssets.ChipsIcon)), new Vector2(555, 115), new Vector2(48, 48));
        var opponentGreen = MakeText(banner, "OpponentGreenAmountText", string.Empty, new Vector2(700, 115), new Vector2(240, 70), 54, ScoreGreen);
        var opponentRed = MakeText(banner, "OpponentRedAmountText", string.Empty, new Vector2(700, 115), new Vector2(240, 70), 54, ScoreRed);
        var notPlayed = MakeText(banner, "OpponentNotPlayedText", ResultNotification.NotPlayedWording, new Vector2(690, 115), new Vector2(400, 60), 34, Muted);
        var opponentStar = Place(banner, new Picture("OpponentStarsImage", star), new Vector2(850, 115), new Vector2(56, 56));
        var compare = MakeButton(banner, "CompareButton", "Compare", new Vector2(450, 210), new Vector2(240, 66), ButtonBlue, 32);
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

    /// <summary>The challenge's final result, or the wait for the opponent, with the button that leaves the table.</summary>
    private static ChallengeCompletedPopup BuildCompletedPopup(Element popup)
    {
        var heading = MakeText(popup, "HeadingText", string.Empty, new Vector2(450, 70), new Vector2(860, 80), 60, Gold);
        MakeText(popup, "AgainstLabel", "Against", new Vector2(450, 140), new Vector2(400, 40), 28, Muted);
        var opponent = MakeText(popup, "OpponentName1", string.Empty, new Vector2(450, 185), new Vector2(600, 55), 42, Color.White);
        MakeText(popup, "HandsLabel", "Hands", new Vector2(300, 245), new Vector2(200, 40), 28, Muted);
        var hands = MakeText(popup, "NumHands", string.Empty, new Vector2(410, 245), new Vector2(100, 40), 32, Color.White);
        MakeText(popup, "SeatsLabel", "Seats", new Vector2(520, 245), new Vector2(200, 40), 28, Muted);
        var seats = MakeText(popup, "TableSize", string.Empty, new Vector2(620, 245), new Vector2(100, 40), 32, Color.White);

        var waiting = popup.Add(new Element("WaitingForOpponent"));
        waiting.Stretch();
        var wait = MakeText(waiting, "WaitingText", WaitingForOpponentWording, new Vector2(450, 400), new Vector2(760, 160), 38, Color.White);
        wait.Wrap = true;

        var decided = popup.Add(new Element("WinnerDecided"));
        decided.Stretch();
        var whoWon = MakeText(decided, "WhoWonText", string.Empty, new Vector2(450, 320), new Vector2(860, 60), 44, Color.White);
        MakeText(decided, "PrizeLabel", "Prize", new Vector2(330, 390), new Vector2(200, 50), 32, Muted);
        var amount = MakeText(decided, "WinningAmount", string.Empty, new Vector2(540, 390), new Vector2(300, 60), 48, Gold);
        MakeText(decided, "YourScoreLabel", "Your Score:", new Vector2(300, 460), new Vector2(420, 50), 34, Muted);
        var yourRed = MakeText(decided, "YourScoreRed", string.Empty, new Vector2(640, 460), new Vector2(260, 50), 40, ScoreRed);
        var yourGreen = MakeText(decided, "YourScoreGreen", string.Empty, new Vector2(640, 460), new Vector2(260, 50), 40, ScoreGreen);
        var opponentScore = MakeText(decided, "OpponentNameScore", string.Empty, new Vector2(300, 520), new Vector2(420, 50), 34, Muted);
        var opponentRed = MakeText(decided, "OpponentScoreRed", string.Empty, new Vector2(640, 520), new Vector2(260, 50), 40, ScoreRed);
        var opponentGreen = MakeText(decided, "OpponentScoreGreen", string.Empty, new Vector2(640, 520), new Vector2(260, 50), 40, ScoreGreen);
        decided.Active = false;

        var close = MakeButton(popup, "CloseButton", "Back to challenges", new Vector2(450, 630), new Vector2(420, 90), ButtonGreen, 34);
        return popup.AddComponent(new ChallengeCompletedPopup
        {
            HeadingText = heading,
            OpponentName1 = opponent,
            WaitingForOpponent = waiting,
            WinnerDecided = decided,
            WhoWonText = whoWon,
            WinningAmount = amount,
            YourScoreRed = yourRed,
            YourScoreGreen = yourGreen,
            OpponentNameScore = opponentScore,
            OpponentScoreRed = opponentRed,
            OpponentScoreGreen = opponentGreen,
            NumHands = hands,
            TableSize = seats,
            CloseButton = close,
        });
    }
}
