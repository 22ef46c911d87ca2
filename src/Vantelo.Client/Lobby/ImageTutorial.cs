/*
 * Steps through a list of page elements by keeping one active, with currentIndex as the shared
 * page number. The click handlers switch the old page off, move the index, switch the new page on
 * and call Refresh, which derives the button states and the skip caption from the index.
 * TutorialImages should be filled before the component opens, because OnOpen sets each page's
 * visibility from it.
 */
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>A paged picture tutorial: left and right buttons, and a skip button that reads "Close" on the last page.</summary>
public sealed class ImageTutorial : Component
{
    public const string Skip = "Skip";
    public const string Close = "Close";

    public List<Element> TutorialImages = [];
    public Button? LeftButton;
    public Button? RightButton;
    public Text? SkipCloseButtonText;

    public int currentIndex;

    protected override void OnOpen()
    {
        for (var i = 0; i < TutorialImages.Count; i++)
        {
            TutorialImages[i].Active = i == currentIndex;
        }
        Refresh();
    }

    protected override void OnUpdate(in FrameTime time) => Refresh();

    public void RightButtonClicked()
    {
        if (currentIndex >= TutorialImages.Count - 1)
        {
            return;
        }
        TutorialImages[currentIndex].Active = false;
        currentIndex += 1;
        TutorialImages[currentIndex].Active = true;
        Refresh();
    }

    public void LeftButtonClicked()
    {
        if (currentIndex <= 0)
        {
            return;
        }
        TutorialImages[currentIndex].Active = false;
        currentIndex -= 1;
        TutorialImages[currentIndex].Active = true;
        Refresh();
    }

    /// <summary>Hides the tutorial; the page stays, so it reopens where it was left.</summary>
    public void CloseButtonClicked() => Element.Active = false;

    private void Refresh()
    {
        // With three pages, index 1 gives false and index 2 gives true. An empty list compares 0
        // with -1, so it counts as last and the right button is disabled.
        var last = currentIndex >= TutorialImages.Count - 1;
        if (LeftButton is not null)
        {
            LeftButton.Interactable = currentIndex > 0;
        }
        if (RightButton is not null)
        {
            RightButton.Interactable = !last;
        }
        if (SkipCloseButtonText is not null)
        {
            SkipCloseButtonText.Content = last ? Close : Skip;
        }
    }
}
