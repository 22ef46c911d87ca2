/*
 * Assembles the poker table screen as a tree of elements and wires the components that run it.
 * Build creates the room and a centred root, then has private helpers add the table, board and pot
 * before adding the banner and notices itself. Child order is drawing order, so moving an Add call
 * can hide one part behind another. References to the finished parts go into a DisplayManager,
 * which is attached last and returned, while the table's colours, logos and balance go to a
 * separate TableLook. Seat layouts are not built here; the display manager receives factories for
 * them.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using static Vantelo.Client.TableView.ViewParts;

namespace Vantelo.Client.TableView;

/// <summary>Builds the table view's element tree with its components: the room, the table, community cards, pot, banner, notices and seat templates.</summary>
/// <remarks>The parts are added back to front: the table, the board, then what shows over the board.</remarks>
public static class TableViewBuilder
{
    public const string RootName = "TableView";
    public const string PleaseWaitForOtherPlayerWording = "Waiting for another player to join…";
    public const string PleaseWaitForHandToCompleteWording = "Please wait for the current hand to finish";

    /// <summary>
    /// As an anchor this means the middle of the parent. Helpers called without an anchor use
    /// Vector2.Zero instead, so the same position lands elsewhere if the anchor is dropped.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>Adds the table view under <paramref name="parent"/> (normally the screen's root) and returns its display manager.</summary>
    /// <param name="sceneManager">The table screen controller's element, which carries the card pictures; the view's own root when null.</param>
    public static DisplayManager Build(Element parent, TextureRegistry textures, Element? sceneManager = null)
    {
        // The room hangs under the parent, not the root, so it fills the whole parent while the
        // root keeps the fixed design size.
        var room = parent.Add(new Picture("Room", Art(textures, TableAssets.Room)));
        room.Stretch();
        var root = parent.Add(new Element(RootName));
        root.Place(Centre, Vector2.Zero, SeatLayout.DesignSize);

        var table = AddTable(root, textures);
        var board = AddBoard(root, textures);
        var pot = AddPot(root, textures);
        // The banner and both notices share one spot below the board and start inactive; two shown
        // together would overlap.
        var banner = Image(root, "WinningCombinationText", Art(textures, TableAssets.WinnerBanner), SeatLayout.TableCentre + TableKit.BelowBoard, new Vector2(680, 112), false);
        Label(banner, "HandDescription", string.Empty, new Vector2(0, -2), new Vector2(560, 70), TableKit.HandText, Gold, Centre);
        var waitOther = Notice(root, "PleaseWaitForOtherPlayerText", PleaseWaitForOtherPlayerWording, Art(textures, TableAssets.BetPlate));
        var waitHand = Notice(root, "PleaseWaitForHandToCompleteText", PleaseWaitForHandToCompleteWording, Art(textures, TableAssets.BetPlate));

        // Has no picture: it only marks the table's centre as a position for the animation
        // controller.
        var deck = At(root, new Element("SmallCardStartPoint"), SeatLayout.TableCentre, Vector2.One);
        var scene = sceneManager ?? root;
        // A scene that already carries card pictures keeps them, so building again with the same
        // scene adds no second set.
        if (scene.GetComponent<CardSprites>() is null)
        {
            scene.AddComponent(CardSprites.FromAssets(textures));
        }
        root.AddComponent(new AnimationController(deck));
        root.AddComponent(new AudioManager());
        // ToArray looks the pictures up once, now, and keeps them in order, so index i holds
        // Avatar(i).
        var avatars = Enumerable.Range(0, TableAssets.AvatarCount).Select(i => Art(textures, TableAssets.Avatar(i))).ToArray();
        var display = new DisplayManager
        {
            SceneManager = scene,
            Flop1 = board[0],
            Flop2 = board[1],
            Flop3 = board[2],
            TurnCard = board[3],
            RiverCard = board[4],
            PotAmountObject = pot.Plate,
            PotAmountText = pot.Text,
            CoinStack = pot.Coins,
            PleaseWaitForOtherPlayerText = waitOther,
            PleaseWaitForHandToCompleteText = waitHand,
            CheckSprite = Art(textures, TableAssets.ActionCheck),
            FoldSprite = Art(textures, TableAssets.ActionFold),
            CallSprite = Art(textures, TableAssets.ActionCall),
            RaiseSprite = Art(textures, TableAssets.ActionRaise),
            AllInSprite = Art(textures, TableAssets.ActionAllIn),
            BetSprite = Art(textures, TableAssets.ActionBet),
            SettingOutSprite = Art(textures, TableAssets.ActionSittingOut),
            DummyProfilePictures = avatars,
            TableObject = table,
            WinningCombinationText = banner,
            SeatTemplates = SeatTemplates(textures),
        };
        // Attached only after the initializer has filled in every reference, so the component
        // never joins the root half wired.
        root.AddComponent(display);
        return display;
    }

    /// <summary>The table with its two colours and the mode's logo, and the balance on the table top, under their <see cref="TableLook"/>.</summary>
    private static Picture AddTable(Element root, TextureRegistry textures)
    {
        var table = Image(root, "TableObject", Art(textures, TableAssets.TableGreen), SeatLayout.TableCentre, SeatLayout.TableSize);
        // Lies stretched over the green table as its child, so activating it covers the green
        // without hiding the parent, which also holds the logos.
        var blue = table.Add(new Picture("BlueTable", Art(textures, TableAssets.TableBlue)) { Active = false });
        blue.Stretch();
        // Added after the blue table so that the logos stay visible over either colour.
        var logos = At(table, new Element("TableLogoObject"), new Vector2(0, 290), new Vector2(420, 170), Centre);
        // Every logo fills the same holder, so only one should be active at a time; the first call
        // below starts active and the other two do not.
        Picture Logo(string name, string asset, bool active)
        {
            var logo = logos.Add(new Picture(name, Art(textures, asset)) { Active = active, Alpha = 0.6f });
            logo.Stretch();
            return logo;
        }
        var nlhLogo = Logo("VanteloGameLogo", TableAssets.LogoVantelo, true);
        var challengesLogo = Logo("ChallengesLogo", TableAssets.LogoChallenges, false);
        var practiceLogo = Logo("PracticeModeLogo", TableAssets.LogoPractice, false);

        // A child of the root, not of the table, so its position counts from the root's zero
        // anchor and not from the table's.
        var balance = Image(root, "BalanceHolder", Art(textures, TableAssets.BetPlate), new Vector2(190, 70), new Vector2(300, 72));
        Image(balance, "BalanceChip", Art(textures, TableAssets.ChipsIcon), new Vector2(40, -2), new Vector2(64), true, new Vector2(0, 0.5f));
        var balanceText = Label(balance, "BalanceText", "0", new Vector2(30, 0), new Vector2(200, 60), TableKit.BalanceText, Gold, Centre);
        root.AddComponent(new TableLook
        {
            TableObject = table,
            BlueTable = blue,
            TableLogoObject = logos,
            VanteloGameLogo = nlhLogo,
            ChallengesLogo = challengesLogo,
            PracticeModeLogo = practiceLogo,
            BalanceText = balanceText,
        });
        return table;
    }

    /// <summary>The five community cards in a row across the table's centre: the flop, the turn, the river.</summary>
    private static CardMotion[] AddBoard(Element root, TextureRegistry textures)
    {
        // Index 2 sits on the table's centre and the others spread evenly: i = 0 gives -2 pitches,
        // i = 4 gives +2.
        CardMotion Community(string name, int i) =>
            Card(root, name, textures, SeatLayout.TableCentre + new Vector2((i - 2) * TableKit.CommunityPitch, 0), TableKit.CommunityCard);
        // Build reads this array by index, so the order must stay flop, turn, river. Changing the
        // sibling index below alters only the drawing order, not the array, and needs the third
        // card to exist already.
        CardMotion[] board = [Community("Flop1", 0), Community("Flop2", 1), Community("Flop3", 2), Community("TurnCard", 3), Community("RiverCard", 4)];
        // The second and third flop cards slide out from under the first.
        board[0].Picture.SiblingIndex = board[2].Picture.SiblingIndex;
        return board;
    }

    /// <summary>The pot's plate above the board, with its coin stack and amount.</summary>
    private static (Picture Plate, Element Coins, Text Text) AddPot(Element root, TextureRegistry textures)
    {
        // Negative y is upwards: the plate sits 175 units above the table's centre, and its coins
        // 72 above the plate's own middle. The plate starts inactive while its children are
        // active, so switching the plate is enough.
        var pot = Image(root, "PotAmountObject", Art(textures, TableAssets.BetPlate), SeatLayout.TableCentre + new Vector2(0, -175), new Vector2(230, 62), false);
        var coins = Image(pot, "CoinStack", Art(textures, TableAssets.PotStack), new Vector2(0, -72), new Vector2(128, 96), true, Centre);
        var text = Label(pot, "PotAmountText", "0", Vector2.Zero, new Vector2(210, 54), TableKit.PotText, Gold, Centre);
        return (pot, coins, text);
    }

    /// <summary>
    /// Keyed by the seat count of the layout. Nothing is built until a factory is called, and each
    /// call runs BuildLayout again. Only 2, 6 and 9 exist, so indexing with another count throws
    /// KeyNotFoundException.
    /// </summary>
    private static Dictionary<long, Func<Element>> SeatTemplates(TextureRegistry textures) => new()
    {
        [2] = () => SeatViewFactory.BuildLayout(SeatLayout.Two, textures),
        [6] = () => SeatViewFactory.BuildLayout(SeatLayout.Six, textures),
        [9] = () => SeatViewFactory.BuildLayout(SeatLayout.Nine, textures),
    };

    private static Picture Notice(Element root, string name, string wording, Sprite plate)
    {
        // Starts inactive and is returned without its label, since the wording is fixed here and
        // callers only need to show or hide the plate.
        var notice = Image(root, name, plate, SeatLayout.TableCentre + TableKit.BelowBoard, new Vector2(760, 84), false);
        Label(notice, "Text", wording, Vector2.Zero, new Vector2(720, 70), TableKit.NoticeText, Cream, Centre);
        return notice;
    }

    private static Sprite Art(TextureRegistry textures, string name) => TableAssets.Sprite(textures, name);
}
