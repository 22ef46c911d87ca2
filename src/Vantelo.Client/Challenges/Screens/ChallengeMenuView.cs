/*
 * Builds the whole element tree of the challenge menu under a lobby layer and returns the
 * ChallengeMenu component that drives it. Build creates the menu object first, because the button
 * callbacks capture it, then fills its fields with the guest page, the main page, the filter bar
 * and the screens that cover them. Children added later are drawn over earlier ones, and the
 * AddPopup calls follow that same order. The menu is attached to its panel at the end, and the
 * panel is returned hidden. Filter, BuildProList and BuildSearchResults each make one part and
 * hand back the object the menu keeps.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Builds the challenge menu with its pro lists, search popups, creation screen and tutorial.</summary>
public static class ChallengeMenuView
{
    /// <summary>
    /// These texts state the hand counts, when the fee is paid and how a tie is settled. Nothing
    /// here computes them, so the wording has to be changed by hand when those rules change.
    /// </summary>
    public static readonly string[] TutorialPages =
    [
        "Challenge a pro to 20, 50 or 100 recorded hands. You both play the same cards in the same seats, one hand at a time.",
        "Pick a pro from the list, search one by nickname, or take the pro who played last. The entry fee is paid when you start.",
        "Every hand is scored. When you both have played them all, the higher total takes the prize; equal totals share it.",
    ];

    public static ChallengeMenu Build(Element layer, GameLoop loop)
    {
        // Created before any element, since the close callback on the next line already captures
        // it. The callbacks run only on a press, by which time the fields below are filled.
        var menu = new ChallengeMenu();
        var panel = PanelKit.Panel(layer, "ChallengeMenu", "Challenges", () => menu.CloseButtonClicked(), inLayer: true);

        // This page and MiddlePanel are both stretched over the same panel and both left active
        // here. The menu receives the two references, so which one a player sees is not settled in
        // this method.
        var guest = panel.Add(new Element("UserNotLoggedIn"));
        guest.Stretch();
        LobbyKit.Label(guest, "Heading", "Challenge the pros", LobbyKit.Top, new Vector2(0, 420), new Vector2(860, 100), 60f, LobbyKit.Cream, bold: true);
        LobbyKit.Label(guest, "Text", "Register or sign in to challenge pro players to the same recorded hands and play for their prize. Guests keep their chips when they register.", LobbyKit.Top, new Vector2(0, 620), new Vector2(820, 260), 42f, LobbyKit.Muted);
        LobbyKit.Button(guest, "ChallengeRegisterButton", "Register with e-mail", LobbyKit.Top, new Vector2(0, 900), new Vector2(720, 130), LobbyKit.Gold, () => menu.RegisterLoginButtonClicked(), LobbyKit.Ink);
        LobbyKit.Button(guest, "ChallengeFBLoginButton", "Continue with Facebook", LobbyKit.Top, new Vector2(0, 1070), new Vector2(720, 130), LobbyKit.Blue, () => menu.FBLoginButtonClicked());
        menu.UserNotLoggedIn = guest;

        var middle = panel.Add(new Element("MiddlePanel"));
        middle.Stretch();
        PanelKit.Heading(middle, "PickHeading", "Challenge a pro", 220);
        // Offsets give centres: at -230 and 230 with a width of 440, the two buttons span -450 to
        // -10 and 10 to 450. That leaves a gap of 20 and lines the outer edges up with the
        // 900-wide list. The search row below keeps the same edges, with the input from -450 to
        // 170 and its button from 190 to 450.
        LobbyKit.Button(middle, "ChallengeProsButton", "All pros", LobbyKit.Top, new Vector2(-230, 330), new Vector2(440, 120), LobbyKit.Gold, () => menu.ChallengeProsButtonClicked(), LobbyKit.Ink);
        LobbyKit.Button(middle, "ChallengeLastActiveButton", "Last active pro", LobbyKit.Top, new Vector2(230, 330), new Vector2(440, 120), LobbyKit.FeltLight, () => menu.ChallengeLastActiveButtonClicked());
        menu.NicknameTextObject = LobbyKit.Input(middle, "NicknameTextObject", "Search a pro by nickname", new Vector2(-140, 470), width: 620);
        menu.NicknameTextObject.MaxLength = 40;
        LobbyKit.Button(middle, "SearchButton", "Search", LobbyKit.Top, new Vector2(320, 470), new Vector2(260, 96), LobbyKit.FeltLight, () => menu.SearchButtonClicked());
        PanelKit.Heading(middle, "ListHeading", "Your challenges", 600);
        // Centred at 1085 and 880 high, the list runs from 645 to 1525 below the panel's top. The
        // heading above it, centred at 600 and 70 high, ends at 635, so moving or resizing either
        // one means recalculating both.
        menu.ChallengesListContent = PanelKit.List(middle, "ChallengesListContent", 1085, 880);
        // The menu gets a factory, not a finished row. The swatches the rows share are looked up
        // during this call; the rows come later, one per call of the factory.
        menu.ChallengeRowTemplate = ChallengeRows.Challenge(loop);
        menu.LoadingObject = LobbyKit.Label(middle, "LoadingObject", "Loading your challenges…", LobbyKit.Top, new Vector2(0, 900), new Vector2(860, 80), 40f, LobbyKit.Muted);
        menu.NoChallengesObject = LobbyKit.Label(middle, "NoChallengesObject", "No challenges yet. Pick a pro above and start one.", LobbyKit.Top, new Vector2(0, 900), new Vector2(860, 140), 40f, LobbyKit.Muted);
        // This text shares its place with LoadingObject, so only one of them may be visible. The
        // menu starts in the loading state.
        menu.NoChallengesObject.Active = false;
        menu.MiddlePanel = middle;

        var bottom = LobbyKit.Box(panel, "BottomPanel", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(920, 110), LobbyKit.Night);
        // The centres lie 300 apart and the buttons are 280 wide, so the three span -440 to 440
        // inside the 920-wide bar, with gaps of 20.
        menu.AllButton = Filter(bottom, "AllButton", "All", -300, () => menu.AllButtonClicked());
        menu.IncompleteButton = Filter(bottom, "IncompleteButton", "Incomplete", 0, () => menu.IncompleteButtonClicked());
        menu.CompleteButton = Filter(bottom, "CompleteButton", "Complete", 300, () => menu.CompleteButtonClicked());
        menu.BottomPanel = bottom;

        // These three screens are added after the main page and the filter bar, so they are drawn
        // over both when shown.
        menu.ProPlayersList = BuildProList(panel, loop);
        menu.SearchResultsList = BuildSearchResults(panel, loop);
        menu.ChallengeConfig = ChallengeConfigView.Build(panel, loop);

        var searchError = PanelKit.Message(panel, "SearchByNickError", "", "Back", () => menu.CloseSearchByNickPopup());
        // The dialog's own title is passed as empty text, and this label takes the heading's place
        // so that SearchByNickError holds a reference to it beside the message.
        var oops = LobbyKit.Label(searchError.Popup.Panel, "OopsObject", "", LobbyKit.Top, new Vector2(0, 150), new Vector2(780, 130), 46f, LobbyKit.Ink, bold: true);
        menu.SearchByNickError = searchError.Popup.AddComponent(new SearchByNickError { Popup = searchError.Popup, OopsObject = oops, ErrorMessage = searchError.Message });

        var searching = LobbyKit.Dialog(panel, "FullPageLoadingPopup", "Searching…", new Vector2(700, 420));
        LobbyKit.Button(searching.Panel, "SearchCancelButton", "Cancel", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(300, 100), LobbyKit.Red, () => menu.CancelSearch());
        menu.FullPageLoadingPopup = searching;

        menu.TutorialObject = TutorialView.Build(panel, "Challenges", TutorialPages, PanelKit.PanelSize);

        // Enter and Escape reach the topmost of these, in the order they are drawn.
        var config = menu.ChallengeConfig;
        // The second argument is the Enter action and the third the Escape action. The two pro
        // lists pass no Enter action, because a pro is chosen by pressing a row.
        menu.AddPopup(menu.ProPlayersList.Element, null, () => menu.ProPlayersList.BackButtonClicked());
        menu.AddPopup(menu.SearchResultsList.Element, null, () => menu.SearchResultsList.BackButtonClicked());
        menu.AddPopup(config.Element, () => config.CreateChallengeButtonClicked(), () => config.BackButtonClicked());
        // ErrorPopup and LoadingPopup are read right here, so ChallengeConfigView.Build must have
        // set them already. The two keys differ on the error: Enter does what the go-back button
        // does, while Escape only hides the message and leaves the creation screen as it is.
        menu.AddPopup(config.ErrorPopup!, () => config.GoBackButtonClicked(), () => config.ErrorPopup!.Hide());
        // While the server creates the challenge nothing closes the wait; the answer does.
        menu.AddPopup(config.LoadingPopup!, null, static () => { });
        menu.AddPopup(searchError.Popup, () => menu.CloseSearchByNickPopup(), () => menu.CloseSearchByNickPopup());
        // Escape does the same as the Cancel button. Enter gets no action, so pressing it again
        // after starting a search does not cancel that search.
        menu.AddPopup(searching, null, () => menu.CancelSearch());
        var tutorial = menu.TutorialObject;
        // Enter turns the tutorial forward and Escape closes it. ImageTutorial is looked up at the
        // key press, so it has to stay on this same element.
        menu.AddPopup(tutorial, () => TutorialView.Advance(tutorial), () => tutorial.GetComponent<ImageTutorial>()!.CloseButtonClicked());

        // Attached after the fields set in this method are filled, so nothing that attaching
        // triggers finds them empty. ChallengePanels reads menu.Element afterwards, which depends
        // on this step; it also sets ChallengeDetails, which is still missing here.
        panel.AddComponent(menu);
        panel.Active = false;
        return menu;
    }

    /// <summary>
    /// Returns the button's text, not the button, so the menu can restyle the caption of the chosen
    /// filter. The text takes the plain name and the button gets a suffix: "AllButton" yields a
    /// button "AllButtonFrame" whose label is "AllButton". Code that looks elements up by name
    /// depends on this.
    /// </summary>
    private static Text Filter(Element bar, string name, string label, float x, Action press)
    {
        var button = LobbyKit.Button(bar, name + "Frame", label, LobbyKit.Centre, new Vector2(x, 0), new Vector2(280, 90), Color.Clear, press);
        button.Label!.Name = name;
        return button.Label;
    }

    /// <summary>
    /// The component exists before its screen because the close callback captures it, and it is
    /// attached once its content fields are set. Without inLayer the screen sits centred on the
    /// panel at the same size, so it covers the menu completely.
    /// </summary>
    private static ProPlayerList BuildProList(Element panel, GameLoop loop)
    {
        var list = new ProPlayerList { RowTemplate = ChallengeRows.Pro(loop) };
        var screen = PanelKit.Panel(panel, "ProPlayersList", "Pro players", () => list.BackButtonClicked());
        LobbyKit.Label(screen, "Hint", "Tap a pro to set up a challenge against him.", LobbyKit.Top, new Vector2(0, 210), new Vector2(860, 70), 36f, LobbyKit.Muted);
        // Centred at 970 and 1400 high, the list runs from 270 to 1670, between the hint that ends
        // at 245 and the panel's lower edge at 1700.
        list.ProPlayersListContent = PanelKit.List(screen, "ProPlayersListContent", 970, 1400);
        list.LoadingObject = LobbyKit.Label(screen, "LoadingObject", "Loading the pros…", LobbyKit.Top, new Vector2(0, 700), new Vector2(860, 80), 40f, LobbyKit.Muted);
        screen.AddComponent(list);
        screen.Active = false;
        return list;
    }

    /// <summary>
    /// Follows the same steps as BuildProList but has no loading text, since the wait for a search
    /// has its own popup, FullPageLoadingPopup. The rows come from the same Pro template.
    /// </summary>
    private static SearchResults BuildSearchResults(Element panel, GameLoop loop)
    {
        var results = new SearchResults { RowTemplate = ChallengeRows.Pro(loop) };
        var screen = PanelKit.Panel(panel, "SearchResultsList", "Pros found", () => results.BackButtonClicked());
        LobbyKit.Label(screen, "Hint", "More than one pro has that nickname. Which one?", LobbyKit.Top, new Vector2(0, 210), new Vector2(860, 70), 36f, LobbyKit.Muted);
        results.ProPlayersListContent = PanelKit.List(screen, "ProPlayersListContent", 970, 1400);
        screen.AddComponent(results);
        screen.Active = false;
        return results;
    }
}
