/*
 * Keeps the five lobby tabs mutually exclusive and reports which one was chosen. The parameterless
 * press methods funnel into Press, which records the page, flips the on/off element pairs and then
 * raises the one matching event. It switches no page itself: DashboardManager subscribes to the
 * events and shows the page in reply.
 */
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.Lobby;

/// <summary>The dashboard's tab bar: five tabs, each with an "on" and an "off" look and an event.</summary>
public sealed class BottomPanel : Component
{
    public Element? ShopButtonOn;
    public Element? ShopButtonOff;
    public Element? LeaderboardButtonOn;
    public Element? LeaderboardButtonOff;
    public Element? LandingButtonOn;
    public Element? LandingButtonOff;
    public Element? ProfileButtonOn;
    public Element? ProfileButtonOff;
    public Element? SettingsButtonOn;
    public Element? SettingsButtonOff;

    public event Action? ShopButtonClicked;

    public event Action? LeaderboardButtonClicked;

    public event Action? LandingButtonClicked;

    public event Action? ProfileButtonClicked;

    public event Action? SettingsButtonClicked;

    /// <summary>The tab shown as on.</summary>
    public LobbyPage Selected { get; private set; } = LobbyPage.Landing;

    public void ShopButtonPressed() => Press(LobbyPage.Shop);

    public void LeaderboardButtonPressed() => Press(LobbyPage.Leaderboard);

    public void LandingButtonPressed() => Press(LobbyPage.Landing);

    public void ProfileButtonPressed() => Press(LobbyPage.Profile);

    public void SettingsButtonPressed() => Press(LobbyPage.Settings);

    /// <summary>Shows <paramref name="page"/>'s tab as on, the others as off, then raises the tab's event.</summary>
    public void Press(LobbyPage page)
    {
        // State and looks are updated before the event is raised, so a handler that reads Selected
        // already sees the new tab. Pressing the tab that is already on raises its event again.
        Selected = page;
        SetLook(ShopButtonOn, ShopButtonOff, page == LobbyPage.Shop);
        SetLook(LeaderboardButtonOn, LeaderboardButtonOff, page == LobbyPage.Leaderboard);
        SetLook(LandingButtonOn, LandingButtonOff, page == LobbyPage.Landing);
        SetLook(ProfileButtonOn, ProfileButtonOff, page == LobbyPage.Profile);
        SetLook(SettingsButtonOn, SettingsButtonOff, page == LobbyPage.Settings);
        // Settings has no arm of its own and falls to the default. An event without subscribers is
        // null, hence the null-conditional call below.
        var raised = page switch
        {
            LobbyPage.Shop => ShopButtonClicked,
            LobbyPage.Leaderboard => LeaderboardButtonClicked,
            LobbyPage.Landing => LandingButtonClicked,
            LobbyPage.Profile => ProfileButtonClicked,
            _ => SettingsButtonClicked,
        };
        raised?.Invoke();
    }

    private static void SetLook(Element? on, Element? off, bool selected)
    {
        // Either half of a pair may be unset and is then skipped. Press(Shop) activates
        // ShopButtonOn and deactivates ShopButtonOff, while the other four pairs get the reverse.
        if (on is not null)
        {
            on.Active = selected;
        }
        if (off is not null)
        {
            off.Active = !selected;
        }
    }
}
