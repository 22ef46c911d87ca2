using Vantelo.Client.Social;
using Vantelo.Engine.Elements;

namespace Vantelo.Client.Lobby;

public sealed partial class LobbyScreen
{
    /// <summary>The friends popup on the panel layer: its close, balance and social-login requests go through the layer.</summary>
    private void BuildFriends(Element layer, LobbyUIManager panels)
    {
        var friends = FriendsPopupView.Build(layer, loop);
        friends.OnCloseButtonClicked += panels.CloseUIPopup;
        friends.SetFinalBalance += panels.RaiseSetFinalBalance;
        friends.FBLogin += panels.RaiseDisplayLandingPageAndFBLogin;
        panels.SocialPopup = friends.Element;
    }
}
