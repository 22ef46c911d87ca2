/*
 * Assembles the whole table screen in one pass and returns the DisplayManager that later code
 * drives it through. Build adds the room and a fixed-size root to the parent, hangs pictures,
 * texts and cards on that root with the ViewParts helpers, then attaches the components that hold
 * references to them. The order of the calls shows on screen, because later siblings are drawn
 * over earlier ones. Seats are not created during the build: the display manager receives one
 * factory per table size and gets a layout by calling it.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using static Vantelo.Client.TableView.ViewParts;

namespace Vantelo.Client.TableView;

/// <summary>Builds the table view's element tree with its components: the room, the table, community cards, pot, banner, notices and seat templates.</summary>
public static class TableViewBuilder
{
    public const string RootName = "TableView";
    public const string PleaseWaitForOtherPlayerWording = "Waiting for another player to join…";
    public const string PleaseWaitForHandToCompleteWording = "Please wait for the current hand to finish";

    /// <summary>Adds the table view under <paramref name="parent"/> (normally the screen's root) and returns its display manager.</summary>
    /// <param name="sceneManager">The table screen controller's element, which carries the card pictures; the view's own root when null.</param>
    public static DisplayManager Build(Element parent, TextureRegistry textures, Element? sceneManager = null)
    {
        // Goes through the registry, so an asset asked for several times, such as the bet plate
        // behind the balance, the pot and both notices, is registered once and then found again.
        Sprite S(string name) => TableAssets.Sprite(textures, name);
        var centre = new Vector2(0.5f);

        // The room hangs on the parent, not on the root, so it stretches with the parent while the
        // root keeps its design size in the middle. It is added first to stay behind the table.
        var room = parent.Add(new Picture("Room", S(TableAssets.Room)));
        room.Stretch();
        var root = parent.Add(new Element(RootName));
        root.Place(centre, Vector2.Zero, SeatLayout.DesignSize);

        var table = Image(root, "TableObject", S(TableAssets.TableGreen), SeatLayout.TableCentre, SeatLayout.TableSize);
        // Stretched over the green table as its child, and hidden until TableLook.Dress turns it
        // on. The logo holder is added after it, so the logos stay visible on either table.
        var blue = table.Add(new Picture("BlueTable", S(TableAssets.TableBlue)) { Active = false });
        blue.Stretch();
        var logos = At(table, new Element("TableLogoObject"), new Vector2(0, 290), new Vector2(420, 170), centre);
        // The three logos fill the same holder and would overlap, so only one starts active; Dress
        // later keeps that rule by comparing references.
        Picture Logo(string name, string asset, bool active)
        {
            var logo = logos.Add(new Picture(name, S(asset)) { Active = active, Alpha = 0.6f });
            logo.Stretch();
            return logo;
        }
        var nlhLogo = Logo("VanteloGameLogo", TableAssets.LogoVantelo, true);
        var challengesLogo = Logo("ChallengesLogo", TableAssets.LogoChallenges, false);
        var practiceLogo = Logo("PracticeModeLogo", TableAssets.LogoPractice, false);

        var balance = Image(root, "BalanceHolder", S(TableAssets.BetPlate), new Vector2(190, 70), new Vector2(300, 72));
        Image(balance, "BalanceChip", S(TableAssets.ChipsIcon), new Vector2(40, -2), new Vector2(64), true, new Vector2(0, 0.5f));
        var balanceText = Label(balance, "BalanceText", "0", new Vector2(30, 0), new Vector2(200, 60), 34, Gold, centre);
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

        var cardSize = new Vector2(130, 182);
        // Slot 2 sits on the table's centre and the others step 142 to either side: slot 0 is at
        // -284 and slot 4 at +284. With cards 130 wide, that leaves a gap of 12.
        CardMotion Community(string name, int i) =>
            Card(root, name, textures, SeatLayout.TableCentre + new Vector2((i - 2) * 142, 0), cardSize);
        var flop1 = Community("Flop1", 0);
        var flop2 = Community("Flop2", 1);
        var flop3 = Community("Flop3", 2);
        var turn = Community("TurnCard", 3);
        var river = Community("RiverCard", 4);
        // The second and third flop cards slide out from under the first.
        flop1.Picture.SiblingIndex = flop3.Picture.SiblingIndex;

        var pot = Image(root, "PotAmountObject", S(TableAssets.BetPlate), SeatLayout.TableCentre + new Vector2(0, -175), new Vector2(230, 62), false);
        var coins = Image(pot, "CoinStack", S(TableAssets.PotStack), new Vector2(0, -72), new Vector2(128, 96), true, centre);
        var potText = Label(pot, "PotAmountText", "0", Vector2.Zero, new Vector2(210, 54), 36, Gold, centre);

        // Takes the same spot below the community cards as the two notices, so showing it together
        // with one of them would overlap.
        var banner = Image(root, "WinningCombinationText", S(TableAssets.WinnerBanner), SeatLayout.TableCentre + new Vector2(0, 178), new Vector2(680, 112), false);
        Label(banner, "HandDescription", string.Empty, new Vector2(0, -2), new Vector2(560, 70), 38, Gold, centre);

        var waitOther = Notice(root, "PleaseWaitForOtherPlayerText", PleaseWaitForOtherPlayerWording, S(TableAssets.BetPlate));
        var waitHand = Notice(root, "PleaseWaitForHandToCompleteText", PleaseWaitForHandToCompleteWording, S(TableAssets.BetPlate));

        var deck = At(root, new Element("SmallCardStartPoint"), SeatLayout.TableCentre, Vector2.One);
        var scene = sceneManager ?? root;
        // A set of card pictures already on the scene element is kept; one is loaded from the
        // assets only when there is none.
        if (scene.GetComponent<CardSprites>() is null)
        {
            scene.AddComponent(CardSprites.FromAssets(textures));
        }
        root.AddComponent(new AnimationController(deck));
        root.AddComponent(new AudioManager());
        // The array position is the picture number, from Avatar00 at 0 to Avatar13 at 13, so the
        // order must hold for callers that choose a picture by index.
        var avatars = Enumerable.Range(0, TableAssets.AvatarCount).Select(i => S(TableAssets.Avatar(i))).ToArray();
        // SeatTemplates holds delegates, so BuildLayout runs anew on each call. A table size needs
        // an entry here to have a layout; the keys are 2, 6 and 9.
        var display = new DisplayManager
        {
            SceneManager = scene,
            Flop1 = flop1,
            Flop2 = flop2,
            Flop3 = flop3,
            TurnCard = turn,
            RiverCard = river,
            PotAmountObject = pot,
            PotAmountText = potText,
            CoinStack = coins,
            PleaseWaitForOtherPlayerText = waitOther,
            PleaseWaitForHandToCompleteText = waitHand,
            CheckSprite = S(TableAssets.ActionCheck),
            FoldSprite = S(TableAssets.ActionFold),
            CallSprite = S(TableAssets.ActionCall),
            RaiseSprite = S(TableAssets.ActionRaise),
            AllInSprite = S(TableAssets.ActionAllIn),
            BetSprite = S(TableAssets.ActionBet),
            SettingOutSprite = S(TableAssets.ActionSittingOut),
            DummyProfilePictures = avatars,
            TableObject = table,
            WinningCombinationText = banner,
            SeatTemplates = new Dictionary<long, Func<Element>>
            {
                [2] = () => SeatViewFactory.BuildLayout(SeatLayout.Two, textures),
                [6] = () => SeatViewFactory.BuildLayout(SeatLayout.Six, textures),
                [9] = () => SeatViewFactory.BuildLayout(SeatLayout.Nine, textures),
            },
        };
        root.AddComponent(display);
        return display;
    }

    /// <summary>
    /// The wording is a child of the plate, and the returned plate, hidden at first, is what a
    /// caller switches on. The text box is 40 narrower than the plate, which a longer wording has
    /// to fit.
    /// </summary>
    private static Picture Notice(Element root, string name, string wording, Sprite plate)
    {
        var notice = Image(root, name, plate, SeatLayout.TableCentre + new Vector2(0, 178), new Vector2(760, 84), false);
        Label(notice, "Text", wording, Vector2.Zero, new Vector2(720, 70), 32, Cream, new Vector2(0.5f));
        return notice;
    }
}
