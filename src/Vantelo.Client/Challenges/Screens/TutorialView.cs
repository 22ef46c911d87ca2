/*
 * Builds a tutorial box with one page element per text and hands the pages, arrows and skip button
 * to an ImageTutorial component, which does the paging. Build returns the box hidden, so the
 * caller activates it when wanted. Advance finds the component again through the element, letting
 * a key press drive the same handlers as the buttons.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Engine.Elements;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>A paged tutorial of text pages over a panel, with the lobby's tutorial controls.</summary>
public static class TutorialView
{
    public static Element Build(Element panel, string title, IReadOnlyList<string> pages, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(pages);
        var tutorial = LobbyKit.Box(panel, "TutorialObject", LobbyKit.Centre, Vector2.Zero, size, LobbyKit.Night);
        tutorial.BlocksPointer = true;
        var component = new ImageTutorial();
        for (var i = 0; i < pages.Count; i++)
        {
            // Page names count from 0 while the step label counts from 1: the first of three pages
            // is "Page0" with "Step 1 of 3".
            var page = LobbyKit.Box(tutorial, "Page" + i, LobbyKit.Centre, new Vector2(0, -120), new Vector2(size.X - 100, size.Y - 440), LobbyKit.Felt);
            LobbyKit.Label(page, "Title", title, LobbyKit.Top, new Vector2(0, 90), new Vector2(size.X - 200, 80), 52f, LobbyKit.Gold, bold: true);
            LobbyKit.Label(page, "Step", "Step " + (i + 1) + " of " + pages.Count, LobbyKit.Top, new Vector2(0, 170), new Vector2(size.X - 200, 60), 36f, LobbyKit.Muted);
            LobbyKit.Label(page, "Text", pages[i], LobbyKit.Centre, new Vector2(0, 40), new Vector2(size.X - 240, 500), 46f, LobbyKit.Cream);
            component.TutorialImages.Add(page);
        }
        component.LeftButton = LobbyKit.Button(tutorial, "LeftButton", "←", LobbyKit.Bottom, new Vector2(-330, -120), new Vector2(160, 120), LobbyKit.FeltLight, () => component.LeftButtonClicked());
        component.RightButton = LobbyKit.Button(tutorial, "RightButton", "→", LobbyKit.Bottom, new Vector2(330, -120), new Vector2(160, 120), LobbyKit.FeltLight, () => component.RightButtonClicked());
        var skip = LobbyKit.Button(tutorial, "SkipCloseButton", ImageTutorial.Skip, LobbyKit.Bottom, new Vector2(0, -120), new Vector2(360, 120), LobbyKit.Gold, () => component.CloseButtonClicked(), LobbyKit.Ink);
        component.SkipCloseButtonText = skip.Label;
        // Attached once its pages, buttons and label are set, so the element never holds a
        // half-filled component.
        tutorial.AddComponent(component);
        tutorial.Active = false;
        return tutorial;
    }

    /// <summary>Enter on a tutorial: the next page, or close on the last.</summary>
    public static void Advance(Element tutorial)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        // An element without the component is left alone.
        if (tutorial.GetComponent<ImageTutorial>() is not { } component)
        {
            return;
        }
        // With three pages, index 2 is the last and closes; 0 and 1 move on. With no pages the
        // bound is -1, so index 0 closes too.
        if (component.currentIndex >= component.TutorialImages.Count - 1)
        {
            component.CloseButtonClicked();
        }
        else
        {
            component.RightButtonClicked();
        }
    }
}
