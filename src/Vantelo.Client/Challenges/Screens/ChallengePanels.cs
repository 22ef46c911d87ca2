using Vantelo.Client.Lobby;
using Vantelo.Engine;
using Vantelo.Engine.Elements;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Puts the challenge menu, the Become-Pro panel and the shared challenge details into the lobby's panel layer and wires them to it.</summary>
public static class ChallengePanels
{
    public static void Build(Element layer, GameLoop loop, LobbyUIManager panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        var menu = ChallengeMenuView.Build(layer, loop);
        var becomePro = BecomeProView.Build(layer, loop);
        // The details come last, so they are drawn over the two lists that open them.
        var details = ChallengeDetailsView.Build(layer, loop);
        menu.ChallengeDetails = details;
        becomePro.ChallengeDetails = details;

        menu.OnCloseButtonClicked += panels.CloseUIPopup;
        menu.RegisterLogin += panels.RaiseDisplayLandingPageAndRegisterLogin;
        menu.FBLogin += panels.RaiseDisplayLandingPageAndFBLogin;
        menu.PlayOpeningAudio += panels.RaisePlayOpeningAudio;
        menu.InitChallengeMenu();
        becomePro.OnBackButtonClicked += panels.CloseUIPopup;
        becomePro.ShowReviewHands += panels.DisplayReviewHands;
        details.SetFinalBalance += panels.RaiseSetFinalBalance;

        panels.ChallengeMenu = menu.Element;
        panels.BecomePro = becomePro.Element;
        panels.ChallengeDetails = details.Element;
    }
}
