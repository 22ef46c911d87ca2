/*
 * Makes the row factories for the challenge, pro and hand lists. Challenge, Pro and Hand first
 * fetch the pictures their rows share, then return a function that builds a new button on every
 * call. That function attaches a manager component to the button, hands it the labels and pictures
 * it will update, and routes the click to the manager's Press. Rows leave here with empty or
 * pending content; the real values are set later through the manager. Card and Left place
 * recurring pieces, and Swatch supplies plain-coloured sprites from the texture registry.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.TableView;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The row templates of the challenge screens: a challenge, a pro, a hand.</summary>
public static class ChallengeRows
{
    /// <summary>
    /// PanelKit uses this width for its lists and headings too, so changing it moves them along
    /// with the rows. In a 1000-wide panel it leaves 50 free on both sides.
    /// </summary>
    public const float Width = 900f;

    /// <summary>A challenge row: name and status at the left, the play or results mark at the right.</summary>
    public static Func<Element> Challenge(GameLoop loop)
    {
        // Fetched outside the returned function, so all rows of one factory share these two
        // sprites instead of looking them up per row.
        var play = Swatch(loop, "Challenges/PlayButtonImage", LobbyKit.Gold);
        var compare = Swatch(loop, "Challenges/CompareButtonImage", LobbyKit.Blue);
        return () =>
        {
            var row = new Button("ChallengeRow") { Tint = LobbyKit.FeltLight };
            row.Size = new Vector2(Width, 150);
            var manager = row.AddComponent(new ChallengeButtonManager { PlayButtonImage = play, CompareButtonImage = compare });
            manager.ChallengeNameObject = Left(row, "ChallengeNameObject", new Vector2(0, -22), 34f, LobbyKit.Cream, bold: true, height: 90);
            manager.StatusObject = Left(row, "StatusObject", new Vector2(0, 46), 30f, LobbyKit.Muted);
            // The mark starts out as the play image with the text "PLAY". The manager holds both
            // swatches, so it can turn the mark into the results one without a lookup.
            manager.ActionImage = row.Add(new Picture("ActionImage", play) { Tint = Color.White });
            manager.ActionImage.Place(new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 84));
            manager.ActionText = LobbyKit.Label(manager.ActionImage, "ActionText", "PLAY", LobbyKit.Centre, Vector2.Zero, new Vector2(190, 84), 32f, LobbyKit.Ink, bold: true);
            row.Clicked += manager.Press;
            return row;
        };
    }

    /// <summary>A pro row: picture, display name and, in search results, the nickname.</summary>
    public static Func<Element> Pro(GameLoop loop)
    {
        // One sprite serves as the starting picture of every row from this factory and as the
        // manager's DummyPicture.
        var avatar = TableAssets.Sprite(loop.Textures, TableAssets.Avatar(1));
        return () =>
        {
            var row = new Button("ProPlayerRow") { Tint = LobbyKit.FeltLight };
            row.Size = new Vector2(Width, 140);
            var manager = row.AddComponent(new ProPlayerButtonManager { DummyPicture = avatar });
            manager.ProfileObject = row.Add(new Picture("ProfileObject", avatar));
            manager.ProfileObject.Place(new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(116, 116));
            manager.DisplayNameObject = LobbyKit.Label(row, "DisplayNameObject", "", new Vector2(0f, 0.5f), new Vector2(460, -20), new Vector2(600, 60), 42f, LobbyKit.Cream, bold: true);
            manager.DisplayNameObject.Horizontal = HorizontalAlignment.Left;
            // The text boxes share a left edge at 160: the name is 460 - 300 and this caption 260
            // - 100. The caption ends at 360, exactly where the nickname box begins (560 - 200),
            // so a wider caption needs the nickname moved as well.
            var id = LobbyKit.Label(row, "IDText", "Nickname:", new Vector2(0f, 0.5f), new Vector2(260, 32), new Vector2(200, 44), 30f, LobbyKit.Muted);
            id.Horizontal = HorizontalAlignment.Left;
            // The manager gets the caption as well as the value, so that both can be shown or
            // hidden together.
            manager.IDText = id;
            manager.NicknameIDText = LobbyKit.Label(row, "NicknameIDText", "", new Vector2(0f, 0.5f), new Vector2(560, 32), new Vector2(400, 44), 30f, LobbyKit.Gold);
            manager.NicknameIDText.Horizontal = HorizontalAlignment.Left;
            LobbyKit.Label(row, "Challenge", "Challenge ›", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(200, 60), 32f, LobbyKit.Gold, bold: true);
            row.Clicked += manager.Press;
            return row;
        };
    }

    /// <summary>A hand row: the two hole cards once both have played, then the player's and the opponent's score.</summary>
    public static Func<Element> Hand(GameLoop loop)
    {
        var back = TableAssets.Sprite(loop.Textures, TableAssets.CardBack);
        return () =>
        {
            var row = new Button("HandRow") { Tint = LobbyKit.FeltLight };
            row.Size = new Vector2(Width, 120);
            // The manager needs the button itself, because its Press switches the button off to
            // block a second press.
            var manager = row.AddComponent(new HandButtonManager { Button = row });
            // Both cards begin face down. At 68 wide, centres 70 and 150 give spans of 36 to 104
            // and 116 to 184, a gap of 12.
            manager.Card1Image = Card(row, "Card1", 70, back);
            manager.Card2Image = Card(row, "Card2", 150, back);
            manager.YouScore = LobbyKit.Label(row, "YouScore", ScoreLook.Pending, LobbyKit.Centre, new Vector2(20, 0), new Vector2(260, 70), 40f, ScoreLook.PendingColor, bold: true);
            manager.OpponentScore = LobbyKit.Label(row, "OpponentScore", ScoreLook.Pending, new Vector2(1f, 0.5f), new Vector2(-170, 0), new Vector2(260, 70), 40f, ScoreLook.PendingColor, bold: true);
            row.Clicked += manager.Press;
            return row;
        };
    }

    /// <summary>
    /// PreserveAspect keeps a sprite with other proportions from being stretched to the 68 by 96
    /// box when the back is replaced by a card face.
    /// </summary>
    private static Picture Card(Element row, string name, float x, Sprite back)
    {
        var card = row.Add(new Picture(name, back) { PreserveAspect = true });
        card.Place(new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(68, 96));
        return card;
    }

    /// <summary>
    /// The offset is measured from a box centred 350 from the row's left edge. With a width of 640
    /// and offset 0 it spans 30 to 670, which stays clear of the action mark that starts at 900 -
    /// 110 - 95 = 695.
    /// </summary>
    private static Text Left(Element row, string name, Vector2 offset, float size, Color color, bool bold = false, float height = 56)
    {
        var text = LobbyKit.Label(row, name, "", new Vector2(0f, 0.5f), new Vector2(350 + offset.X, offset.Y), new Vector2(640, height), size, color, bold);
        text.Horizontal = HorizontalAlignment.Left;
        return text;
    }

    /// <summary>A plain colour picture, registered once per texture registry.</summary>
    public static Sprite Swatch(GameLoop loop, string name, Color color)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // The name alone is the key. A second call with a known name returns the existing sprite
        // and ignores its colour, so a new colour needs a new name.
        if (loop.Textures.Find(name) is { } known)
        {
            return known;
        }
        // The picture is one uniform colour, so a few pixels are enough however large it is drawn.
        var image = new Image(8, 8);
        image.Fill(color);
        return loop.Textures.Register(name, image);
    }
}
