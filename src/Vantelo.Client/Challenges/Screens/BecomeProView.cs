/*
 * Builds the element tree of the Become Pro panel and wires it to a BecomePro component, which it
 * returns with the panel hidden. The component is created first and its fields are filled while
 * the widgets are made, so the button callbacks can capture it before the panel is complete. The
 * seat selector is a nested panel with its own component, built by a private helper that in turn
 * uses another helper for each seat button. Selector, error popup and tutorial are then registered
 * with the component as popups, each with two actions.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Builds the Become-Pro panel with its practice-table selector, the received challenges, the tutorial and the error popup.</summary>
public static class BecomeProView
{
    public const string HintText = "Play 100 practice hands on recorded pro hands to become a pro. Other players can then challenge you, and their challenges show up here.";

    public static readonly string[] TutorialPages =
    [
        "Practice tables deal hands that pros played before. You sit in the pro's seat and play the same cards.",
        "Every practice hand counts. After 100 of them you are a pro, and other players can challenge you.",
        "Review your practice hands to see how your play scored against the pro's.",
    ];

    public static BecomePro Build(Element layer, GameLoop loop)
    {
        // Created before the panel because the back button's callback captures it. The callbacks
        // run only on a press, by which time the fields below are filled.
        var becomePro = new BecomePro { ChallengeRowTemplate = ChallengeRows.Challenge(loop) };
        var panel = PanelKit.Panel(layer, "BecomePro", "Become Pro", () => becomePro.BackButtonClicked(), inLayer: true);
        LobbyKit.Button(panel, "PlayMoreHandsButton", "Play practice hands", LobbyKit.Top, new Vector2(0, 260), new Vector2(900, 150), LobbyKit.Gold, () => becomePro.PlayMoreHandsButtonClicked(), LobbyKit.Ink);
        LobbyKit.Button(panel, "ReviewHandsButton", "Review your practice hands", LobbyKit.Top, new Vector2(0, 430), new Vector2(900, 120), LobbyKit.FeltLight, () => becomePro.ReviewHandsButtonClicked());
        PanelKit.Heading(panel, "ListHeading", "Challenges you received", 570);
        becomePro.ChallengesListContent = PanelKit.List(panel, "ChallengesListContent", 1130, 1020);
        // This container is stored as Complete1000HandsText further down. The hint and the
        // progress line are both its children, so switching the container's Active flag covers the
        // two together.
        var hint = panel.Add(new Element("Complete1000HandsText"));
        hint.Stretch();
        LobbyKit.Label(hint, "Hint", HintText, LobbyKit.Top, new Vector2(0, 800), new Vector2(820, 260), 42f, LobbyKit.Muted);
        becomePro.ProgressText = LobbyKit.Label(hint, "ProgressText", "", LobbyKit.Top, new Vector2(0, 990), new Vector2(820, 70), 44f, LobbyKit.Gold, bold: true);
        becomePro.Complete1000HandsText = hint;
        becomePro.LoadingObject = LobbyKit.Label(panel, "LoadingObject", "Loading your challenges…", LobbyKit.Top, new Vector2(0, 800), new Vector2(860, 80), 40f, LobbyKit.Muted);
        becomePro.NoChallengesText = LobbyKit.Label(panel, "NoChallengesText", "Nobody has challenged you yet.", LobbyKit.Top, new Vector2(0, 800), new Vector2(860, 80), 40f, LobbyKit.Muted);
        // This label and LoadingObject share one position with the same size, and the hint text
        // starts from the same point too. Both labels begin hidden so that they do not overlap
        // before the component picks what to show.
        becomePro.NoChallengesText.Active = false;
        becomePro.LoadingObject.Active = false;

        becomePro.BecomeProSelector = BuildSelector(panel);
        var error = PanelKit.Message(panel, "BecomeProErrorPopup", "Not now", "Close", () => becomePro.ErrorPopupCloseButtonClicked());
        becomePro.ErrorPopup = error.Popup;
        becomePro.ErrorPopupMessage = error.Message;
        becomePro.TutorialObject = TutorialView.Build(panel, "Become Pro", TutorialPages, PanelKit.PanelSize);

        // Held in a local so that the callbacks keep this selector, whatever the BecomeProSelector
        // field holds later.
        var selector = becomePro.BecomeProSelector;
        // For the selector the first action starts the game and the second closes it. The error
        // popup closes on either, and the tutorial advances on the first and closes on the second.
        becomePro.AddPopup(selector.Element, () => selector.StartGame(), () => selector.CloseButtonClicked());
        becomePro.AddPopup(error.Popup, () => becomePro.ErrorPopupCloseButtonClicked(), () => becomePro.ErrorPopupCloseButtonClicked());
        var tutorial = becomePro.TutorialObject;
        // The null-forgiving operator relies on TutorialView.Build having put an ImageTutorial on
        // the element. Without one, this close action would throw when it runs.
        becomePro.AddPopup(tutorial, () => TutorialView.Advance(tutorial), () => tutorial.GetComponent<ImageTutorial>()!.CloseButtonClicked());
        // Attached after the fields and popups are set, so the component joins the panel fully
        // wired.
        panel.AddComponent(becomePro);
        panel.Active = false;
        return becomePro;
    }

    private static BecomeProSelector BuildSelector(Element panel)
    {
        var selector = new BecomeProSelector();
        var screen = PanelKit.Panel(panel, "BecomeProSelector", "Practice table", () => selector.CloseButtonClicked());
        // The offsets -310, 0 and 310 with frames 280 wide leave gaps of 30 between neighbours.
        selector.TwoPlayerButton = Size(screen, "PracticeTwoPlayerButton", "2", "Heads-up", -310, () => selector.TwoPlayersSelected());
        selector.SixPlayerButton = Size(screen, "PracticeSixPlayerButton", "6", "Six seats", 0, () => selector.SixPlayersSelected());
        selector.NinePlayerButton = Size(screen, "PracticeNinePlayerButton", "9", "Full ring", 310, () => selector.NinePlayersSelected());
        LobbyKit.Label(screen, "Hint", "One recorded pro hand at a time, in the pro's seat. Practice hands cost nothing.", LobbyKit.Top, new Vector2(0, 770), new Vector2(860, 120), 38f, LobbyKit.Cream);
        // Calls the overload without a parameter, so the seat count is read at the moment of the
        // press and not when the panel is built.
        selector.PlayButton = LobbyKit.Button(screen, "PracticePlayButton", "PLAY", LobbyKit.Top, new Vector2(0, 1000), new Vector2(700, 170), LobbyKit.Gold, () => selector.StartGame(), LobbyKit.Ink);
        screen.AddComponent(selector);
        screen.Active = false;
        return selector;
    }

    /// <summary>
    /// Returns the mark inside the button, not the button itself, because the selector shows its
    /// choice by changing the mark's alpha. The mark starts at alpha 0, so nothing looks chosen
    /// until a selection is made.
    /// </summary>
    private static Picture Size(Element panel, string name, string seats, string caption, float x, Action onClick)
    {
        var button = LobbyKit.Button(panel, name + "Frame", "", LobbyKit.Top, new Vector2(x, 460), new Vector2(280, 360), LobbyKit.FeltLight, onClick);
        var mark = button.Add(new Picture(name) { Tint = Color.White with { A = 0f } });
        mark.Stretch();
        // The inner box is 256 by 336 in a frame of 280 by 360, which leaves 12 units on each side
        // where the stretched mark can show as a border.
        var inner = LobbyKit.Box(button, "Inner", LobbyKit.Centre, Vector2.Zero, new Vector2(256, 336), LobbyKit.Felt);
        LobbyKit.Label(inner, "Seats", seats, LobbyKit.Centre, new Vector2(0, -40), new Vector2(250, 180), 150f, LobbyKit.Gold, bold: true);
        LobbyKit.Label(inner, "Caption", caption, LobbyKit.Centre, new Vector2(0, 110), new Vector2(250, 60), 34f, LobbyKit.Cream);
        return mark;
    }
}
