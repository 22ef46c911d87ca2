using System.Globalization;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Tweens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>The dashboard: balance with its count-up animation, the five pages, the pro state of the practice button and the loading popup.</summary>
public sealed class DashboardManager : Component
{
    /// <summary>Length of the balance animation.</summary>
    public const double BalanceAnimationSeconds = 1;

    public const string BecomeProTileText = "Become Pro";
    public const string ProTileText = "Pro hands";

    public Text? BalanceText;
    public Element? VanteloStatsButton;
    public Element? SocialButton;
    public Element? ShopPage;
    public Element? LeaderboardPage;
    public Element? LandingPage;
    public Element? ProfilePage;
    public Element? SettingsPage;
    public BottomPanel? BottomPanel;
    public Element? LoadingPopup;
    public Picture? BecomeProButton;
    public Element? BecomeProObject;
    public Sprite? PracticeModeBecomePro;
    public Sprite? PracticeModeProHands;
    public Element? Complete1000HandsText;
    public Profile? Profile;
    public Shop.Shop? Shop;

    /// <summary>
    /// Kept so that a later balance change can stop the running count-up; two tweens at once would
    /// both write to BalanceText.
    /// </summary>
    private ValueTween? balanceTween;

    public event Action? ShowTopNLHHandsPopup;

    public event Action? DisplayVanteloStats;

    public event Action? ShowSocialPopup;

    public event Action? Logout;

    public event Action? ClosePopupsAndFBLogin;

    public event Action? ClosePopupsAndRegisterLogin;

    /// <summary>The page shown.</summary>
    public LobbyPage CurrentPage { get; private set; } = LobbyPage.Landing;

    protected override void OnStart()
    {
        SetPlayerToPro();
        SetBalanceHolderToActualBalance();
        if (BottomPanel is { } tabs)
        {
            tabs.ShopButtonClicked += () => ShowPage(LobbyPage.Shop);
            tabs.LeaderboardButtonClicked += () => ShowPage(LobbyPage.Leaderboard);
            tabs.LandingButtonClicked += () => ShowPage(LobbyPage.Landing);
            tabs.ProfileButtonClicked += () => ShowPage(LobbyPage.Profile);
            tabs.SettingsButtonClicked += () => ShowPage(LobbyPage.Settings);
        }
        if (Shop is { } shop)
        {
            shop.SetFinalBalance += SetBalanceHolder;
        }
        if (Profile is { } profile)
        {
            profile.ShowLoadingPopup += () => SetLoading(true);
            profile.HideLoadingPopup += () => SetLoading(false);
            profile.Logout += DisplayLandingPageAndLogout;
            profile.FBLogin += DisplayLandingPageAndFBLogin;
            profile.ShowTopNLHHandsPopup += () => ShowTopNLHHandsPopup?.Invoke();
        }
    }

    /// <summary>Hides every page and shows <paramref name="page"/> with its statistics and friends buttons.</summary>
    public void ShowPage(LobbyPage page)
    {
        var was = CurrentPage;
        CurrentPage = page;
        if (page == LobbyPage.Shop || was == LobbyPage.Shop)
        {
            Shop?.SetShown(page == LobbyPage.Shop);
        }
        SetActive(ShopPage, page == LobbyPage.Shop);
        SetActive(LeaderboardPage, page == LobbyPage.Leaderboard);
        SetActive(LandingPage, page == LobbyPage.Landing);
        SetActive(ProfilePage, page == LobbyPage.Profile);
        SetActive(SettingsPage, page == LobbyPage.Settings);
        SetActive(VanteloStatsButton, page is LobbyPage.Landing or LobbyPage.Leaderboard);
        SetActive(SocialButton, page == LobbyPage.Landing);
    }

    public void SetBalanceHolderToActualBalance()
    {
        // Without this, a count-up still running would overwrite the exact balance on its next
        // step.
        balanceTween?.Kill();
        if (BalanceText is not null)
        {
            BalanceText.Content = BalanceService.ToText(GameState.Balance);
        }
    }

    /// <summary>Counts the shown balance linearly over one second from what is shown now to <paramref name="finalAmount"/>.</summary>
    public void SetBalanceHolder(double finalAmount)
    {
        if (BalanceText is null)
        {
            return;
        }
        var from = double.TryParse(BalanceText.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        balanceTween?.Kill();
        var text = BalanceText;
        // Whole chips while counting ("4413", never "4413.38"); the exact amount, cents and all, once it arrives.
        balanceTween = Tweens.Number(0f, 1f, BalanceAnimationSeconds, t => text.Content = BalanceService.ToText(t >= 1f ? finalAmount : Math.Round(from + ((finalAmount - from) * t))), owner: this);
    }

    public void SetPlayerToPro()
    {
        if (BecomeProButton is not null)
        {
            BecomeProButton.Sprite = GameState.playerIsPro ? PracticeModeProHands : PracticeModeBecomePro;
            if (BecomeProButton is Button { Label: { } label })
            {
                // A pro's tile is gold: dark letters, and it leads to his practice hands and received challenges.
                label.Content = GameState.playerIsPro ? ProTileText : BecomeProTileText;
                label.Tint = GameState.playerIsPro ? LobbyKit.Ink : LobbyKit.Cream;
            }
        }
        SetActive(Complete1000HandsText, !GameState.playerIsPro);
    }

    public void SetLoading(bool shown) => SetActive(LoadingPopup, shown);

    /// <summary>The profile page's log-out: landing page, then back to the login screen.</summary>
    public void DisplayLandingPageAndLogout()
    {
        // The press runs through BottomPanel's event into ShowPage before it returns, so the
        // landing page is already showing when Logout is raised. Without a BottomPanel the page
        // stays, but Logout is still raised.
        BottomPanel?.LandingButtonPressed();
        Logout?.Invoke();
    }

    /// <summary>A guest asks for the social login from a page.</summary>
    public void DisplayLandingPageAndFBLogin()
    {
        BottomPanel?.LandingButtonPressed();
        ClosePopupsAndFBLogin?.Invoke();
    }

    /// <summary>A guest asks for e-mail registration from a page.</summary>
    public void DisplayLandingPageAndRegisterLogin()
    {
        BottomPanel?.LandingButtonPressed();
        ClosePopupsAndRegisterLogin?.Invoke();
    }

    public void VanteloStatsButtonClicked() => DisplayVanteloStats?.Invoke();

    public void SocialButtonClicked() => ShowSocialPopup?.Invoke();

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
