using Vantelo.Client.Stats.Dashboard;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.Lobby;

/// <summary>The panel layer over the dashboard: opens and closes the mode panels; panels this build lacks are left out and logged.</summary>
public sealed class LobbyUIManager : Component
{
    public const string PanelMissingLog = "This panel is not available in this build: ";

    public Element? SocialPopup;
    public NLHSelector? NLHSelector;
    public Element? ChallengeMenu;
    public Element? BecomePro;
    public Element? Rewards;
    public Element? ChallengeDetails;
    public Element? ReviewHands;
    public Element? VanteloStats;

    public event Action<double>? SetFinalBalance;

    public event Action? DisplayLandingPageAndRegisterLogin;

    public event Action? DisplayLandingPageAndFBLogin;

    public event Action? PlayOpeningAudio;

    protected override void OnOpen()
    {
        if (NLHSelector is not null)
        {
            NLHSelector.OnCloseButtonClicked += CloseUIPopup;
        }
        if (VanteloStats?.GetComponent<VanteloStats>() is { } stats)
        {
            stats.CloseButtonClicked += CloseVanteloStats;
        }
    }

    /// <summary>Closes the statistics panel, back to the table-size selection when it was opened over it.</summary>
    public void CloseVanteloStats()
    {
        Hide(VanteloStats);
        if (NLHSelector is not { Element.Active: true })
        {
            CloseUIPopup();
        }
    }

    /// <summary>The table-size selection, six seats preselected.</summary>
    public void DisplayNLHSelector()
    {
        Element.Active = true;
        if (NLHSelector is null)
        {
            Log.Info(PanelMissingLog + nameof(NLHSelector));
            return;
        }
        NLHSelector.Element.Active = true;
        NLHSelector.SixPlayersSelected();
    }

    /// <summary>Opens <paramref name="panel"/> over the layer; a panel this build lacks is logged.</summary>
    public void Display(Element? panel, string name)
    {
        Element.Active = true;
        if (panel is null)
        {
            Log.Info(PanelMissingLog + name);
            return;
        }
        panel.Active = true;
        foreach (var part in panel.Components.OfType<ILobbyPanel>())
        {
            part.Displayed();
        }
    }

    /// <summary>Offers the back key to the shown panels, topmost first; true when one of them closed something.</summary>
    public bool HandleBack()
    {
        if (!Element.Active)
        {
            return false;
        }
        for (var i = Element.ChildCount - 1; i >= 0; i--)
        {
            var panel = Element.GetChild(i);
            if (panel.Active && panel.Components.OfType<ILobbyPanel>().Any(p => p.HandleBack()))
            {
                return true;
            }
        }
        return false;
    }

    public void DisplayChallengeMenu() => Display(ChallengeMenu, nameof(ChallengeMenu));

    public void DisplayBecomePro() => Display(BecomePro, nameof(BecomePro));

    public void DisplayRewards() => Display(Rewards, nameof(Rewards));

    public void DisplayChallengeDetails() => Display(ChallengeDetails, nameof(ChallengeDetails));

    public void DisplayReviewHands() => Display(ReviewHands, nameof(ReviewHands));

    public void DisplaySocialPopup() => Display(SocialPopup, nameof(SocialPopup));

    /// <summary>The statistics panel alone.</summary>
    public void DisplayVanteloStats() => Display(VanteloStats, nameof(VanteloStats));

    /// <summary>Hides the friends panel, the selection, the challenge menu, Become-Pro, rewards, the challenge details and the layer itself.</summary>
    public void CloseUIPopup()
    {
        Hide(SocialPopup);
        Hide(NLHSelector?.Element);
        Hide(ChallengeMenu);
        Hide(BecomePro);
        Hide(Rewards);
        Hide(ChallengeDetails);
        Hide(VanteloStats);
        Element.Active = false;
    }

    /// <summary>Hides the layer once none of its panels is open any more (a panel closed itself).</summary>
    public void CheckAndCloseUIPopup()
    {
        Element?[] open = [SocialPopup, NLHSelector?.Element, ChallengeMenu, BecomePro, Rewards, ChallengeDetails, ReviewHands, VanteloStats];
        if (!open.Any(p => p is { Active: true }))
        {
            Element.Active = false;
        }
    }

    /// <summary>Lets a panel report a new balance to the dashboard.</summary>
    public void RaiseSetFinalBalance(double amount) => SetFinalBalance?.Invoke(amount);

    public void RaiseDisplayLandingPageAndRegisterLogin() => DisplayLandingPageAndRegisterLogin?.Invoke();

    public void RaiseDisplayLandingPageAndFBLogin() => DisplayLandingPageAndFBLogin?.Invoke();

    public void RaisePlayOpeningAudio() => PlayOpeningAudio?.Invoke();

    private static void Hide(Element? element)
    {
        if (element is not null)
        {
            element.Active = false;
        }
    }
}
