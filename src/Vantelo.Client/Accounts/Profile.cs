using Vantelo.Client.Backend;
using Vantelo.Client.Stats;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Accounts;

/// <summary>The profile page: picture, names, balance, pro badge and biggest win; display-name edit, a new picture from the gallery, log-out or social login.</summary>
public sealed partial class Profile : Component
{
    public const string NoWinText = "----";
    public const string BiggestWinLog = "Setting biggest hand win amount";
    public const string NoBiggestWinLog = "Biggest hand winning is negative or 0";

    public Picture? ProfilePictureObject;
    public Element? ProBadge;
    public Text? DisplayNameText;
    public Text? NicknameText;
    public Text? BalanceAmountText;
    public Text? BiggestWinAmountText;
    public Element? LogoutButton;
    public Element? FacebookLoginButton;
    public Popup? EditDisplayNamePopup;
    public TextInput? EditDisplayNameTextInput;
    public Popup? UpdateProfileErrorPopup;
    public Text? UpdateProfileErrorMessageText;
    public Sprite? DummyProfilePicture;
    public GalleryPicker? Gallery;

    public event Action? ShowLoadingPopup;

    /// <summary>
    /// Can be raised without a matching show, for instance twice for one saved name, so handlers
    /// must tolerate repeats.
    /// </summary>
    public event Action? HideLoadingPopup;

    public event Action? ShowTopNLHHandsPopup;

    public event Action? Logout;

    public event Action? FBLogin;

    protected override void OnStart()
    {
        SetProBadge();
        SetProfilePicture();
        SetDisplayAndNicknames();
        SetLogoutFBLoginButtons();
        SetBiggestAmountWin();
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // Polled each frame, so a new GameState.Balance appears without any notification.
        if (BalanceAmountText is not null)
        {
            BalanceAmountText.Content = BalanceService.ToText(GameState.Balance);
        }
        SetProBadge();
    }

    public void SetProBadge()
    {
        if (ProBadge is not null)
        {
            ProBadge.Active = GameState.playerIsPro;
        }
    }

    public void SetProfilePicture()
    {
        // With no picture loaded yet the current sprite stays; call this again once PlayerData
        // holds one.
        if (PlayerData.myProfilePicture is { } picture && ProfilePictureObject is not null)
        {
            ProfilePictureObject.Sprite = picture;
        }
    }

    public void SetDisplayAndNicknames()
    {
        if (DisplayNameText is not null)
        {
            DisplayNameText.Content = GameState.displayName ?? "";
        }
        if (NicknameText is not null)
        {
            NicknameText.Content = GameState.nickname ?? "";
        }
    }

    public void SetLogoutFBLoginButtons()
    {
        // One flag drives both buttons, so a guest is offered the login and a signed-in player the
        // log-out.
        var guest = LoginService.isLoggedInUserAnonymous();
        if (FacebookLoginButton is not null)
        {
            FacebookLoginButton.Active = guest;
        }
        if (LogoutButton is not null)
        {
            LogoutButton.Active = !guest;
        }
    }

    public void SetBiggestAmountWin()
    {
        if (string.IsNullOrEmpty(GameState.playerID))
        {
            return;
        }
        StatsService.GetBiggestHandWin(
            amount =>
            {
                if (amount > 0)
                {
                    Log.Info(BiggestWinLog);
                    SetBiggestWin(ScoreText.Of(amount));
                }
                else
                {
                    Log.Info(NoBiggestWinLog);
                    SetBiggestWin(NoWinText);
                }
            },
            () => SetBiggestWin(NoWinText));
    }

    public void LogOutButtonClicked()
    {
        LoginService.SignOut();
        GameState.playerID = null;
        GameState.nickname = "";
        GameState.displayName = "";
        GameState.pic_url = "";
        ShowDummyPicture();
        // Raised last, so handlers find the player fields of GameState already cleared.
        Logout?.Invoke();
    }

    public void FacebookLoginButtonClicked()
    {
        ShowDummyPicture();
        FBLogin?.Invoke();
    }

    public void EditDisplayNameButtonClicked()
    {
        if (EditDisplayNameTextInput is not null)
        {
            // Refilled at each opening, so text abandoned with the close button does not come
            // back.
            EditDisplayNameTextInput.Value = GameState.displayName ?? "";
        }
        EditDisplayNamePopup?.Show();
    }

    public void EditDisplayNameCloseButtonClicked() => EditDisplayNamePopup?.Hide();

    public void EditDisplayNameSaveButtonClicked()
    {
        ShowLoadingPopup?.Invoke();
        // Hidden before the length check, so a refused name also closes the popup and the error
        // popup shows alone.
        EditDisplayNamePopup?.Hide();
        var name = EditDisplayNameTextInput?.Value ?? "";
        // Both limits are inclusive. Length counts UTF-16 units of the untrimmed text, so spaces
        // count and many emoji count as two.
        if (name.Length < LoginManager.MinDisplayName || name.Length > LoginManager.MaxDisplayName)
        {
            ShowError(LoginManager.DisplayNameLengthMessage);
            return;
        }
        // The service stores the new name in GameState before calling back, which is why the
        // setter can read it there. The success callback runs after the profile write and again
        // when the leaderboards follow, so it must stay harmless to repeat.
        ProfileService.EditDisplayName(
            name,
            () =>
            {
                HideLoadingPopup?.Invoke();
                SetDisplayAndNicknames();
            },
            ShowError);
    }

    public void UpdateProfileErrorPopupBackButtonClicked() => UpdateProfileErrorPopup?.Hide();

    public void YourTopHandsButtonClicked()
    {
        // Set before the event, so the popup's handler already finds which kind of hands to
        // review.
        GameState.reviewType = GameState.ReviewType.TOP_NLH_HAND;
        ShowTopNLHHandsPopup?.Invoke();
    }

    /// <summary>Hides the loading popup and shows <paramref name="message"/> in the update-profile error popup.</summary>
    public void ShowError(string message)
    {
        HideLoadingPopup?.Invoke();
        // Without the text widget the message is dropped, but the popup still opens.
        if (UpdateProfileErrorMessageText is not null)
        {
            UpdateProfileErrorMessageText.Content = message;
        }
        UpdateProfileErrorPopup?.Show();
    }

    private void SetBiggestWin(string text)
    {
        if (BiggestWinAmountText is not null)
        {
            BiggestWinAmountText.Content = text;
        }
    }

    private void ShowDummyPicture()
    {
        // Changes only the widget; PlayerData.myProfilePicture is kept, so a later
        // SetProfilePicture shows that picture again.
        if (ProfilePictureObject is not null)
        {
            ProfilePictureObject.Sprite = DummyProfilePicture;
        }
    }
}
