/*
 * Holds the login screen's elements and answers its buttons for guest, social and email login,
 * registration and password reset. OnStart raises the loading overlay and lets fbManager report
 * whether a social login exists: if so BackendLogin runs, otherwise ResumeEmailLogin looks for an
 * email login. Both wait for BackendData.BackendIsInitialized before they call LoginService.
 * Successful sign-ins meet in OnLoginComplete, while failures go to OnLoginError or a conflict
 * handler, which lowers the overlay and opens a popup. The elements are declared nullable but
 * mostly used unchecked, so they must be assigned before the screen starts.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>The login screen inside the lobby: resumes an earlier login, offers guest, social and e-mail sign-in, handles the account conflicts and loads the player.</summary>
public sealed partial class LoginManager : Component
{
    public const string PasswordsDifferMessage = "Passwords in both the fields should be the same.";
    public const string DisplayNameLengthMessage = "Display name length should be between 6 and 20 characters";
    public const string ResetSentMessage = "We've sent a password reset link to the registered email address. Reset your password and try logging in again.";
    public const string LinkAccountMessage = "Enter the email and password of the registered account to link with Facebook account.";
    /// <summary>
    /// Starts with a space and "or" because it is appended to an error text whose last character
    /// has been removed.
    /// </summary>
    public const string LinkSuffix = " or you can link the account with your Facebook account.";
    /// <summary>
    /// Both limits are inclusive. DisplayNameLengthMessage spells out 6 and 20 itself, so change
    /// the numbers and the text together.
    /// </summary>
    public const int MinDisplayName = 6;
    public const int MaxDisplayName = 20;

    public Element? LoadingScene;
    public Popup? EmailLoginPopup;
    public TextInput? LoginEmailTextInputField;
    public TextInput? LoginPasswordTextInputField;
    public Button? LoginPopupLoginButton;
    public Button? LoginPopupForgotPasswordButton;
    public Button? LoginPopupRegisterButton;
    /// <summary>
    /// Shared by failed logins, link offers and failed balance reads; the active state of the link
    /// and retry buttons tells these cases apart.
    /// </summary>
    public Popup? LoginFailedPopup;
    public Text? LoginFailedErrorMessage;
    public Button? LoginFailedLinkAccountButton;
    public Button? LoginFailedRetryButton;
    public Popup? RegisterPopup;
    public TextInput? RegisterPopupEmailInputField;
    public TextInput? RegisterPopupDisplayNameInputField;
    public TextInput? RegisterPopupPasswordInputField;
    public TextInput? RegisterPopupConfirmPasswordInputField;
    public Popup? RegisterFailedPopup;
    public Text? RegisterFailedErrorMessage;
    public Popup? ForgotPasswordPopup;
    public TextInput? ForgotPasswordEmailInputField;
    public Popup? ResetLinkSentPopup;
    public Text? ResetPasswordLinkMessage;
    public Popup? LinkAccountPopup;
    public Text? LinkAccountPopupMessage;
    public TextInput? LinkAccountPopupEmailInputField;
    public TextInput? LinkAccountPopupPasswordInputField;
    public Popup? FBOverwriteConfirmationPopup;
    public Popup? EmailOverwriteConfirmationPopup;
    public Popup? EmailVerificationPopup;
    public Element? DashboardCanvas;

    public FBManager? fbManager;
    public EmailVerification? emailVerification;

    /// <summary>The signed-in player's balance is known.</summary>
    public bool BalanceFetched;

    /// <summary>
    /// True while OnNicknameRegistered is attached to the ProfileService event. OnLoginComplete
    /// checks it to avoid attaching twice, and OnClose to know whether to detach.
    /// </summary>
    private bool nicknameSubscribed;

    public event Action? PlayerIDSet;

    public event Action? SetProStatus;

    public event Action? SetBalanceText;

    public event Action? HideLoginCanvas;

    public event Action? SetDisplayAndNicknames;

    public event Action? SetProfilePicture;

    public event Action? PlayOpeningAudio;

    protected override void OnStart()
    {
        LoadingScene!.Active = true;
        // A manager assigned beforehand is kept; otherwise the two lookups are tried in this
        // order.
        fbManager ??= GetComponent<FBManager>() ?? FindComponent<FBManager>();
        if (emailVerification is not null)
        {
            // Continues a login that OnLoginComplete left waiting at the verification popup.
            emailVerification.EmailVerified += GetUserProfile;
        }
        // Attached before Init, because an event raised during that call would otherwise find no
        // handler and the overlay would stay up.
        fbManager!.FBAlreadyLoggedIn += BackendLogin;
        fbManager.FBNotLoggedIn += ResumeEmailLogin;
        fbManager.Init();
    }

    /// <summary>
    /// The event belongs to the static ProfileService, so a handler left attached would keep this
    /// closed screen alive and run it at the next registration.
    /// </summary>
    protected override void OnClose()
    {
        if (nicknameSubscribed)
        {
            ProfileService.OnNicknameRegistered -= OnNicknameRegistered;
            nicknameSubscribed = false;
        }
    }

    /// <summary>Hides the overlay (the lobby shows the login screen again after a sign-out).</summary>
    public void HideLoadingScene() => LoadingScene!.Active = false;

    public void GuestButtonClicked()
    {
        LoadingScene!.Active = true;
        LoginService.AnonymousLogin(OnLoginComplete, OnLoginError);
    }

    /// <summary>
    /// The overlay is not raised yet; OnFacebookLoggedIn does that once the social login has
    /// succeeded and the backend's turn begins.
    /// </summary>
    public void FBLoginButtonClicked() => fbManager!.LoginWithFacebook(OnFacebookLoggedIn, OnLoginError);

    /// <summary>Opens the e-mail login popup.</summary>
    public void RegisterLoginButtonClicked() => EmailLoginPopup!.Show();

    public void EmailLoginButtonClicked()
    {
        LoadingScene!.Active = true;
        // The null is the display name, which an existing account does not need;
        // OnRegisterEmailPasswordComplete passes one for a new account.
        LoginService.LoginWithEmailPassword(LoginEmailTextInputField!.Value, LoginPasswordTextInputField!.Value, null, OnLoginComplete, OnLoginError);
    }

    public void LoginPopupBackButtonClicked() => EmailLoginPopup!.Hide();

    public void LoginFailedPopupCloseButtonClicked()
    {
        LoginFailedPopup!.Hide();
        // OnLoginError does not touch the retry button, so it is switched off here. Otherwise the
        // next ordinary login failure would offer to retry the balance.
        LoginFailedRetryButton!.Active = false;
        LoginPopupLoginButton!.Interactable = true;
        LoginPopupForgotPasswordButton!.Interactable = true;
        LoginPopupRegisterButton!.Interactable = true;
    }

    public void ForgotPasswordButtonClicked() => ForgotPasswordPopup!.Show();

    public void CloseForgotPasswordPopupButtonClicked() => ForgotPasswordPopup!.Hide();

    /// <summary>
    /// Both outcomes open ResetLinkSentPopup, with either the success text or the error. After an
    /// error ForgotPasswordPopup stays open, so the address can be corrected and sent again.
    /// </summary>
    public void SendResetPasswordLinkButtonClicked()
    {
        LoadingScene!.Active = true;
        LoginService.SendResetPasswordLink(
            ForgotPasswordEmailInputField!.Value,
            () =>
            {
                LoadingScene.Active = false;
                ForgotPasswordPopup!.Hide();
                ResetPasswordLinkMessage!.Content = ResetSentMessage;
                ResetLinkSentPopup!.Show();
                PlayOpeningAudio?.Invoke();
            },
            message =>
            {
                LoadingScene.Active = false;
                ResetPasswordLinkMessage!.Content = message;
                ResetLinkSentPopup!.Show();
                PlayOpeningAudio?.Invoke();
            });
    }

    public void CloseResetPasswordLinkPopup() => ResetLinkSentPopup!.Hide();

    public void RegisterButtonClicked()
    {
        EmailLoginPopup!.Hide();
        RegisterPopup!.Show();
    }

    public void RegisterPopupLoginButtonClicked()
    {
        RegisterPopup!.Hide();
        EmailLoginPopup!.Show();
    }

    public void RegisterPopupBackButtonClicked() => RegisterPopup!.Hide();

    public void ResiterFailedCloseButtonClicked() => RegisterFailedPopup!.Hide();

    /// <summary>
    /// The local checks come before the overlay goes up, so RegisterFailed has no overlay to lower.
    /// Differing passwords are reported first, even if the display name is wrong as well.
    /// </summary>
    public void RegisterPopupRegisterButtonClicked()
    {
        var password = RegisterPopupPasswordInputField!.Value;
        if (password != RegisterPopupConfirmPasswordInputField!.Value)
        {
            RegisterFailed(PasswordsDifferMessage);
            return;
        }
        var displayName = RegisterPopupDisplayNameInputField!.Value;
        // Length counts UTF-16 units and nothing is trimmed, so spaces count too: 5 is refused, 6
        // and 20 are accepted, 21 is refused.
        if (displayName.Length < MinDisplayName || displayName.Length > MaxDisplayName)
        {
            RegisterFailed(DisplayNameLengthMessage);
            return;
        }
        LoadingScene!.Active = true;
        LoginService.RegisterEmailPassword(
            RegisterPopupEmailInputField!.Value,
            password,
            displayName,
            OnRegisterEmailPasswordComplete,
            OnRegisterEmailAlreadyInUseError,
            OnRegisterEmailPasswordError);
    }

    /// <summary>
    /// Follows a registration with an ordinary login using the same credentials. The overlay raised
    /// by the register button stays up across both calls, and OnLoginError lowers it if the second
    /// one fails.
    /// </summary>
    public void OnRegisterEmailPasswordComplete(string email, string password, string displayName)
    {
        Engine.Logging.Log.Info("Register email + password complete callback fired. Trying to log in now.");
        LoginService.LoginWithEmailPassword(email, password, displayName, OnLoginComplete, OnLoginError);
    }

    public void OnRegisterEmailPasswordError(string message)
    {
        LoadingScene!.Active = false;
        RegisterFailedErrorMessage!.Content = message;
        RegisterFailedPopup!.Show();
        PlayOpeningAudio?.Invoke();
    }

    public void OnLoginError(string message)
    {
        Engine.Logging.Log.Error(LoginErrorLog);
        LoadingScene!.Active = false;
        LoginFailedErrorMessage!.Content = message;
        // An earlier link offer may have left this button active in the shared popup.
        LoginFailedLinkAccountButton!.Active = false;
        LoginFailedPopup!.Show();
        PlayOpeningAudio?.Invoke();
    }

    private void RegisterFailed(string message)
    {
        RegisterFailedErrorMessage!.Content = message;
        RegisterFailedPopup!.Show();
    }

    private void OnFacebookLoggedIn()
    {
        LoadingScene!.Active = true;
        BackendLogin();
    }

    /// <summary>
    /// Gives the service one handler for each ending: signed in, plain error, social login owned by
    /// another account, and account that must be linked first. It waits for the backend because
    /// fbManager can report a login at startup, before the backend is ready.
    /// </summary>
    private void BackendLogin() => StartRoutine(WaitForBackendThen(() =>
        LoginService.BackendLoginWithFB(OnLoginComplete, OnLoginError, OnLinkingFBCredentialAlreadyInUseError, LinkFacebookAndEmailPassswordCredentialsCallback)));

    /// <summary>
    /// Runs when there is no social login to resume. Finding no email login either is not an error:
    /// the overlay comes down and the login choices can be used.
    /// </summary>
    private void ResumeEmailLogin() => StartRoutine(WaitForBackendThen(() =>
        LoginService.CheckEmailPasswordLoggedIn(
            (uid, needsVerification) => OnLoginComplete(uid, string.Empty, needsVerification),
            () => LoadingScene!.Active = false)));

    /// <summary>
    /// Checks every hundredth of a second without a time limit. If the backend is already
    /// initialized the loop is skipped and the action runs without a wait.
    /// </summary>
    private static IEnumerable<Wait> WaitForBackendThen(Action then)
    {
        while (!BackendData.BackendIsInitialized)
        {
            yield return Wait.Seconds(0.01);
        }
        then();
    }
}
