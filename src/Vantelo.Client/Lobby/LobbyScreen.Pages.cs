/*
 * Builds the profile page, the settings page and the layer of panels that opens over the
 * dashboard. Each builder makes a component, creates the controls whose clicks call it, and stores
 * in its fields the elements it has to change later. BuildPanels does the same for LobbyUIManager,
 * which then shows and hides the panels through those fields. Children added later lie over
 * earlier ones, and the manager offers the back key from the last child to the first, so the order
 * of building is part of the behaviour.
 */
using System.Numerics;
using Vantelo.Client.Stats.Dashboard;
using Vantelo.Client.Accounts;
using Vantelo.Client.Replay;
using Vantelo.Client.TableView;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

public sealed partial class LobbyScreen
{
    /// <summary>
    /// Fills a new Profile with the controls it updates and returns the page element. It also sets
    /// dashboard.Profile, which Build reads without a null check when it attaches the gallery, so
    /// this has to run before that step.
    /// </summary>
    private Element BuildProfile(Element pages, DashboardManager dashboard)
    {
        var page = pages.Add(new Element("ProfilePage"));
        page.Stretch();
        var avatar = Avatar();
        var profile = new Profile { DummyProfilePicture = avatar };
        // The frame is added before the picture and shares its centre. At 330 against 300 units it
        // leaves a gold border of 15 on each side.
        LobbyKit.Box(page, "PictureFrame", LobbyKit.Top, new Vector2(0, 260), new Vector2(330, 330), LobbyKit.Gold);
        profile.ProfilePictureObject = page.Add(new Picture("ProfilePictureObject", avatar));
        profile.ProfilePictureObject.Place(LobbyKit.Top, new Vector2(0, 260), new Vector2(300, 300));
        profile.ProBadge = page.Add(new Picture("ProBadge", TableAssets.Sprite(loop.Textures, TableAssets.ProBadge)) { PreserveAspect = true });
        profile.ProBadge.Place(LobbyKit.Top, new Vector2(170, 130), new Vector2(140, 80));
        LobbyKit.Button(page, "EditProfilePictureButton", "Change picture", LobbyKit.Top, new Vector2(0, 470), new Vector2(380, 70), LobbyKit.FeltLight, () => profile.EditProfilePictureButtonClicked());
        profile.DisplayNameText = LobbyKit.Label(page, "DisplayNameText", "", LobbyKit.Top, new Vector2(0, 580), new Vector2(900, 90), TypeScale.Headline, LobbyKit.Cream, bold: true);
        profile.NicknameText = LobbyKit.Label(page, "NicknameText", "", LobbyKit.Top, new Vector2(0, 660), new Vector2(900, 60), TypeScale.Field, LobbyKit.Muted);
        LobbyKit.Button(page, "EditDisplayNameButton", "Edit name", LobbyKit.Top, new Vector2(0, 740), new Vector2(320, 70), LobbyKit.FeltLight, () => profile.EditDisplayNameButtonClicked());
        LobbyKit.Label(page, "BalanceLabel", "Balance", LobbyKit.Top, new Vector2(-240, 850), new Vector2(420, 60), TypeScale.Detail, LobbyKit.Muted);
        profile.BalanceAmountText = LobbyKit.Label(page, "BalanceAmountText", "0", LobbyKit.Top, new Vector2(-240, 910), new Vector2(420, 80), TypeScale.Figure, LobbyKit.Gold, bold: true);
        LobbyKit.Label(page, "BiggestWinLabel", "Biggest win", LobbyKit.Top, new Vector2(240, 850), new Vector2(420, 60), TypeScale.Detail, LobbyKit.Muted);
        profile.BiggestWinAmountText = LobbyKit.Label(page, "BiggestWinAmountText", Profile.NoWinText, LobbyKit.Top, new Vector2(240, 910), new Vector2(420, 80), TypeScale.Figure, LobbyKit.Gold, bold: true);
        LobbyKit.Button(page, "YourTopHandsButton", "Your top hands", LobbyKit.Top, new Vector2(0, 1040), new Vector2(600, 100), LobbyKit.FeltLight, () => profile.YourTopHandsButtonClicked());
        profile.LogoutButton = LobbyKit.Button(page, "LogoutButton", "Log out", LobbyKit.Top, new Vector2(0, 1170), new Vector2(600, 100), LobbyKit.Red, () => profile.LogOutButtonClicked());
        // This button shares its position, y 1170, with the log-out button. It is added later and
        // is wider, 720 against 600, so it covers the other while both are active. The profile
        // holds both so that it can switch between them.
        profile.FacebookLoginButton = LobbyKit.Button(page, "FacebookLoginButton", "Link Facebook to keep your chips", LobbyKit.Top, new Vector2(0, 1170), new Vector2(720, 100), LobbyKit.Blue, () => profile.FacebookLoginButtonClicked());

        // The dialog goes on the parent of the page container, outside the page itself, so it can
        // lie over whatever the container shows. A container without a parent takes the dialog
        // itself.
        var edit = LobbyKit.Dialog(pages.Parent ?? pages, "EditDisplayNamePopup", "Your display name", new Vector2(LobbyKit.DialogWidth, 620));
        profile.EditDisplayNamePopup = edit;
        profile.EditDisplayNameTextInput = LobbyKit.Input(edit.Panel, "EditDisplayNameTextInput", "6 to 20 characters", new Vector2(0, 230));
        var save = LobbyKit.Button(edit.Panel, "SaveButton", "Save", LobbyKit.Bottom, LobbyKit.PairLeftAt, LobbyKit.PairButton, LobbyKit.Felt, () => profile.EditDisplayNameSaveButtonClicked());
        var cancel = LobbyKit.Button(edit.Panel, "CloseButton", "Cancel", LobbyKit.Bottom, LobbyKit.PairRightAt, LobbyKit.PairButton, LobbyKit.Red, () => profile.EditDisplayNameCloseButtonClicked());
        // The dismissing button is passed first and the confirming one second, as with "Stay" and
        // "Quit" in the exit dialog. Swapping them would swap what the keys do.
        LobbyKit.Keys(edit, cancel, save);
        // Submitting the text field acts through the Save button, so a typed name takes the same
        // path as a click on Save.
        LobbyKit.SubmitsTo(profile.EditDisplayNameTextInput, save);

        var error = LobbyKit.Dialog(pages.Parent ?? pages, "UpdateProfileErrorPopup", "Profile not changed", new Vector2(LobbyKit.DialogWidth, 600));
        profile.UpdateProfileErrorPopup = error;
        profile.UpdateProfileErrorMessageText = LobbyKit.Label(error.Panel, "UpdateProfileErrorMessageText", "", LobbyKit.Top, new Vector2(0, 250), new Vector2(800, 200), TypeScale.Body, LobbyKit.Ink);
        var back = LobbyKit.Button(error.Panel, "BackButton", "Back", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(300, 100), LobbyKit.Red, () => profile.UpdateProfileErrorPopupBackButtonClicked());
        // With a single button, Back fills both the dismissing and the confirming role.
        LobbyKit.Keys(error, back, back);

        // Attached only now, when the picture, text and popup fields are set, so the component
        // does not start on a half-filled page.
        dashboard.Profile = page.AddComponent(profile);
        return page;
    }

    /// <summary>
    /// Needs no textures, so it can be static. The switch rows are 130 units apart, from 380 to
    /// 900, and the buttons below start at 1040. A sixth row would fall at 1030, on top of
    /// "Languages", so the buttons would have to move down with it.
    /// </summary>
    private static Element BuildSettings(Element pages)
    {
        var page = pages.Add(new Element("SettingsPage"));
        page.Stretch();
        var settings = new Settings();
        LobbyKit.Label(page, "Title", "Settings", LobbyKit.Top, new Vector2(0, 200), new Vector2(900, 110), TypeScale.Display, LobbyKit.Gold, bold: true);
        (settings.SoundOnText, settings.SoundOffText) = Switch(page, "Sounds", "Sounds", 380, () => settings.SoundsButtonClicked());
        (settings.VibrationOnText, settings.VibrationOffText) = Switch(page, "Vibration", "Vibration", 510, () => settings.VibrationButtonClicked());
        (settings.NotificationOnText, settings.NotificationOffText) = Switch(page, "Notifications", "Notifications", 640, () => settings.NotificationsButtonClicked());
        (settings.FourColourOnText, settings.FourColourOffText) = Switch(page, "FourColour", "Four-colour deck", 770, () => settings.FourColourDeckButtonClicked());
        (settings.LargerTextOnText, settings.LargerTextOffText) = Switch(page, "LargerText", "Larger text", 900, () => settings.LargerTextButtonClicked());
        LobbyKit.Button(page, "LanguagesButton", "Languages", LobbyKit.Top, new Vector2(0, 1040), LobbyKit.MenuButton, LobbyKit.FeltLight, () => settings.LanguagesButtonClicked());
        LobbyKit.Button(page, "SupportButton", "Contact support", LobbyKit.Top, new Vector2(0, 1160), LobbyKit.MenuButton, LobbyKit.FeltLight, () => settings.SupportButtonClicked());
        LobbyKit.Button(page, "HowToPlayButton", "How to play", LobbyKit.Top, new Vector2(0, 1280), LobbyKit.MenuButton, LobbyKit.FeltLight, () => settings.HowToPlayButtonClicked());
        LobbyKit.Button(page, "PrivacyPolicyButton", "Privacy policy", LobbyKit.Top, new Vector2(0, 1400), LobbyKit.MenuButton, LobbyKit.FeltLight, () => settings.PrivacyPolicyButtonClicked());
        // Build later finds this component with GetComponent to give it the languages popup, so it
        // has to sit on the page element itself.
        page.AddComponent(settings);
        return page;
    }

    /// <summary>
    /// Makes one settings row and returns its two faces, which the caller stores so that the
    /// component can show the one that fits the setting. The name is a prefix: "Sounds" gives
    /// SoundsRow, SoundsButton, SoundsOnText and SoundsOffText.
    /// </summary>
    private static (Element On, Element Off) Switch(Element page, string name, string label, float y, Action onClick)
    {
        var row = LobbyKit.Box(page, name + "Row", LobbyKit.Top, new Vector2(0, y), new Vector2(860, 110), LobbyKit.Felt);
        // Centred at x 260 and 460 wide, the label's box begins 30 units from the row's left edge.
        // Left alignment makes the captions of the rows start on the same line whatever their
        // length.
        LobbyKit.Label(row, "Label", label, new Vector2(0f, 0.5f), new Vector2(260, 0), new Vector2(460, 80), TypeScale.Lead, LobbyKit.Cream).Horizontal = HorizontalAlignment.Left;
        // The button has no caption and a clear colour because it only takes the click. What the
        // player sees are the two boxes inside it.
        var button = LobbyKit.Button(row, name + "Button", "", new Vector2(1f, 0.5f), new Vector2(-130, 0), LobbyKit.SwitchFace, Color.Clear, onClick);
        var on = LobbyKit.Box(button, name + "OnText", LobbyKit.Centre, Vector2.Zero, LobbyKit.SwitchFace, LobbyKit.Gold);
        LobbyKit.Label(on, "Text", "ON", LobbyKit.Centre, Vector2.Zero, LobbyKit.SwitchFace, TypeScale.Control, LobbyKit.Ink, bold: true);
        // Same size and centre as the ON face and added after it, so OFF covers ON while both are
        // active. Hiding OFF is what reveals ON.
        var off = LobbyKit.Box(button, name + "OffText", LobbyKit.Centre, Vector2.Zero, LobbyKit.SwitchFace, LobbyKit.Muted);
        LobbyKit.Label(off, "Text", "OFF", LobbyKit.Centre, Vector2.Zero, LobbyKit.SwitchFace, TypeScale.Control, LobbyKit.Ink, bold: true);
        return (on, off);
    }

    /// <summary>
    /// Creates the manager first, so that panels can be given it or subscribe its methods, and
    /// attaches it to the layer last. Root must already carry the AudioManager, because the hand
    /// list looks it up here. A panel left null is not an error: Display logs its name and shows
    /// only the layer.
    /// </summary>
    private LobbyUIManager BuildPanels(Element layer)
    {
        var panels = new LobbyUIManager();
        var panel = LobbyKit.Box(layer, "NLHSelector", LobbyKit.Centre, Vector2.Zero, new Vector2(980, 1300), LobbyKit.Felt);
        // Keeps clicks on the bare parts of the panel from reaching what lies beneath it.
        panel.BlocksPointer = true;
        LobbyKit.Box(panel, "Rail", LobbyKit.Top, new Vector2(0, 6), new Vector2(980, 12), LobbyKit.Gold);
        LobbyKit.Label(panel, "Title", "Choose your table", LobbyKit.Top, new Vector2(0, 110), new Vector2(900, 100), TypeScale.Title, LobbyKit.Gold, bold: true);
        var selector = new NLHSelector();
        // The three tiles are 280 wide and 310 apart, which leaves gaps of 30. The selector
        // receives the mark inside each tile, not the clickable frame, since the mark is what
        // shows the choice.
        selector.TwoPlayerButton = Size(panel, "TwoPlayerButton", "2", "Heads-up", -310, () => selector.TwoPlayersSelected());
        selector.SixPlayerButton = Size(panel, "SixPlayerButton", "6", "Six seats", 0, () => selector.SixPlayersSelected());
        selector.NinePlayerButton = Size(panel, "NinePlayerButton", "9", "Full ring", 310, () => selector.NinePlayersSelected());
        LobbyKit.Label(panel, "Stakes", "Blinds 10/20 · every hand starts with 1000 chips", LobbyKit.Top, new Vector2(0, 690), new Vector2(900, 70), TypeScale.Body, LobbyKit.Cream);
        selector.PlayButton = LobbyKit.Button(panel, "PlayButton", "PLAY", LobbyKit.Top, new Vector2(0, 860), new Vector2(700, 170), LobbyKit.Gold, () => selector.StartGame(), LobbyKit.Ink);
        LobbyKit.Button(panel, "HowToPlayButton", "How to play", LobbyKit.Top, new Vector2(-230, 1060), new Vector2(420, 90), LobbyKit.FeltLight, () => selector.DisplayVanteloGameTutorial());
        var stats = LobbyKit.Button(panel, "VanteloStatsButton", "Statistics", LobbyKit.Top, new Vector2(230, 1060), new Vector2(420, 90), LobbyKit.FeltLight, () => selector.VanteloStatsButtonClicked());
        LobbyKit.Button(panel, "CloseButton", "✕", new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(100, 100), LobbyKit.Red, () => selector.CloseButtonClicked());
        // Built after the panel's other controls and just as large, 980 by 1300, so that it covers
        // them all while it is open.
        selector.TutorialObject = BuildTutorial(panel);
        panels.NLHSelector = panel.AddComponent(selector);
        // Hidden until DisplayNLHSelector activates it and selects six seats.
        panel.Active = false;
        Challenges.Screens.ChallengePanels.Build(layer, loop, panels);
        Rewards.RewardsPanel.Build(layer, loop, panels);
        // After the challenge panels, so the hand list shows over the Become-Pro panel it is opened from.
        var hands = ReviewHandsPanel.Build(layer, loop.Textures, Root.GetComponent<AudioManager>());
        // The hand list can lie over another panel, so closing it must not simply close the layer.
        // CheckAndCloseUIPopup hides the layer only when no panel is active; with Become-Pro still
        // open underneath, the layer stays.
        hands.CheckAndCloseUIPopup += panels.CheckAndCloseUIPopup;
        // Back from the practice hands listed after a practice table: another practice hand at the size last played.
        hands.PlayMoreHands += () => panels.BecomePro?.GetComponent<Challenges.Screens.BecomePro>()?.PlayMoreHandsContinue();
        // CheckAndCloseUIPopup counts this field among the open panels. Without it, another panel
        // closing could hide the layer while the hand list is still showing.
        panels.ReviewHands = hands.Element;
        // The selector and the manager share one statistics panel. The manager's OnOpen subscribes
        // to the panel's close event through this field, so it must be set by then. Closing the
        // panel returns to the table selection if that is still active, and otherwise closes the
        // whole layer.
        panels.VanteloStats = selector.VanteloStats = VanteloStatsView.Build(layer, loop).Element;
        BuildFriends(layer, panels);
        return layer.AddComponent(panels);
    }

    /// <summary>The picture of tutorial page <paramref name="index"/>: the table, the action buttons, a winning hand.</summary>
    private void TutorialArt(Element page, int index)
    {
        // The last arm takes every index from 2 up, so a fourth page would show the same cards:
        // ten to ace of one suit, a royal flush.
        string[] art = index switch
        {
            0 => [TableAssets.TableGreen],
            1 => ["Actions/Fold.png", "Actions/Call.png", "Actions/Raise.png"],
            _ => [TableAssets.Card('S', 'A'), TableAssets.Card('S', 'K'), TableAssets.Card('S', 'Q'), TableAssets.Card('S', 'J'), TableAssets.Card('S', 'T')],
        };
        // Has to follow the same cases as the pictures above, because each set has its own
        // proportions.
        var size = index switch
        {
            0 => new Vector2(200, 360),
            1 => new Vector2(200, 200),
            _ => new Vector2(140, 196),
        };
        for (var i = 0; i < art.Length; i++)
        {
            // Centres the row on the page with gaps of 20. Three icons 200 wide stand at -220, 0
            // and 220; five cards 140 wide run from -320 to 320, 780 units in all on a page of
            // 880; a single picture stands at 0.
            var x = (i - ((art.Length - 1) * 0.5f)) * (size.X + 20);
            // Only the table is turned. Its 200 by 360 box then lies 360 wide and 200 high, which
            // keeps it clear of the text below.
            var picture = page.Add(new Picture("Art" + i, TableAssets.Sprite(loop.Textures, art[i])) { PreserveAspect = true, Rotation = index == 0 ? 90f : 0f });
            picture.Place(LobbyKit.Centre, new Vector2(x, -110), size);
        }
    }

    /// <summary>
    /// Makes a table-size tile and returns its mark, not the button. The frame takes the click, and
    /// the selector changes the mark to show which size is chosen.
    /// </summary>
    private static Picture Size(Element panel, string name, string seats, string caption, float x, Action onClick)
    {
        var button = LobbyKit.Button(panel, name + "Frame", "", LobbyKit.Top, new Vector2(x, 420), new Vector2(280, 360), LobbyKit.FeltLight, onClick);
        // Starts fully transparent. Once its tint becomes visible it shows only as a rim, because
        // the inner box covers its middle.
        var mark = button.Add(new Picture(name) { Tint = Color.White with { A = 0f } });
        mark.Stretch();
        // Must come after the mark to cover it. At 256 by 336 inside 280 by 360 it leaves 12 units
        // free on each side, and that is the width of the rim.
        var inner = LobbyKit.Box(button, "Inner", LobbyKit.Centre, Vector2.Zero, new Vector2(256, 336), LobbyKit.Felt);
        LobbyKit.Label(inner, "Seats", seats, LobbyKit.Centre, new Vector2(0, -40), new Vector2(250, 180), TypeScale.Hero, LobbyKit.Gold, bold: true);
        LobbyKit.Label(inner, "Caption", caption, LobbyKit.Centre, new Vector2(0, 110), new Vector2(250, 60), TypeScale.Detail, LobbyKit.Cream);
        return mark;
    }

    /// <summary>
    /// Builds a page for each text and gives the pages to the ImageTutorial in reading order. A
    /// further text also raises the "of 3" count, but its picture comes from TutorialArt, which
    /// goes by the same index.
    /// </summary>
    private Element BuildTutorial(Element panel)
    {
        string[] pages =
        [
            "Pick a table of 2, 6 or 9 seats and press PLAY. You are seated at once; bots fill the empty seats.",
            "On your turn choose fold, check, call, bet or raise. The ring around your seat shows the time you have left.",
            "Win the pot with the best five cards from your two and the five on the table. Chips you win go to your balance.",
        ];
        var tutorial = LobbyKit.Box(panel, "TutorialObject", LobbyKit.Centre, Vector2.Zero, new Vector2(980, 1300), LobbyKit.Night);
        tutorial.BlocksPointer = true;
        var component = new ImageTutorial();
        for (var i = 0; i < pages.Length; i++)
        {
            // The pages all lie on the same spot, so the component has to show one at a time. The
            // offset of -120 leaves room for the buttons at the bottom.
            var page = LobbyKit.Box(tutorial, "Page" + i, LobbyKit.Centre, new Vector2(0, -120), new Vector2(880, 860), LobbyKit.Felt);
            LobbyKit.Label(page, "Step", "Step " + (i + 1) + " of " + pages.Length, LobbyKit.Top, new Vector2(0, 90), new Vector2(800, 80), TypeScale.Lead, LobbyKit.Gold, bold: true);
            // The text box reaches from 50 to 350 below the page's centre, while the pictures are
            // centred 110 above it, so the two do not meet.
            LobbyKit.Label(page, "Text", pages[i], LobbyKit.Centre, new Vector2(0, 200), new Vector2(760, 300), LobbyKit.TutorialText, LobbyKit.Cream);
            TutorialArt(page, i);
            component.TutorialImages.Add(page);
        }
        component.LeftButton = LobbyKit.Button(tutorial, "LeftButton", "←", LobbyKit.Bottom, new Vector2(-330, -120), new Vector2(160, 120), LobbyKit.FeltLight, () => component.LeftButtonClicked());
        component.RightButton = LobbyKit.Button(tutorial, "RightButton", "→", LobbyKit.Bottom, new Vector2(330, -120), new Vector2(160, 120), LobbyKit.FeltLight, () => component.RightButtonClicked());
        var skip = LobbyKit.Button(tutorial, "SkipCloseButton", ImageTutorial.Skip, LobbyKit.Bottom, new Vector2(0, -120), new Vector2(360, 120), LobbyKit.Gold, () => component.CloseButtonClicked(), LobbyKit.Ink);
        // The component gets the label itself because this one button both skips and closes, and
        // its caption can change from the initial Skip text.
        component.SkipCloseButtonText = skip.Label;
        tutorial.AddComponent(component);
        tutorial.Active = false;
        return tutorial;
    }
}
