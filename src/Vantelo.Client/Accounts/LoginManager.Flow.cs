/*
 * Carries a login from the backend's answer to a loaded player and settles the account conflicts
 * met on the way. OnLoginComplete stores the player's id, then either stops for email verification
 * or goes on to GetUserProfile, which starts the profile and balance reads. A known nickname
 * starts CompletionWait directly, while a new player is registered first and OnNicknameRegistered
 * starts it. CompletionWait polls BalanceFetched and then raises the events that end the login.
 * The conflict handlers open popups whose confirm buttons sign out or link credentials and then go
 * back through a login call.
 */
using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;

namespace Vantelo.Client.Accounts;

public sealed partial class LoginManager
{
    public const string LoginErrorLog = "Something went wrong while trying to login. Please try later";
    public const string LinkingInitiatedLog = "Initiate linking of credentials";
    public const string EmailLoginForLinkLog = "Email login successful. Now trying to link to Facebook credentials.";
    public const string LinkedLog = "Credentials linking successful. Now you can log in using facebook and email/pwd both";
    public const string OverwriteLog = "Now is the time to display overwrite confirmation popup";
    public const string LoginCompletedLog = "Login completed";
    public const string NotVerifiedLog = "Email is not verified. Sending verification email.";
    public const string ShowVerificationLog = "Displaying email verification popup";
    public const string VerificationSendErrorLog = "Email verification sending error. Proceeding anyways.";
    public const string VerificationNotNeededLog = "Email verification not needed.";
    public const string ProfileFetchErrorLog = "Something went wrong while trying to fetch player profile. Please try later";
    public const string NicknameFetchedLog = "Nickname fetched from database = ";
    public const string DisplayFetchedLog = "Display name fetched from database = ";
    public const string ProStatusLog = "Player pro status is set = ";
    public const string NicknameDoneLog = "Nickname handling done, moving on to pic_url";
    public const string PictureFromStoreLog = "Fetching profile picture from file storage";
    public const string NoPicUrlLog = "Picture url not available";
    public const string NicknameRegisteredLog = "Nickname registered callback fired";
    public const string NoPictureLog = "No profile picture available. Use guest profile picture.";
    public const string FacebookPictureLog = "Trying to fetch profile picture from Facebook";
    public const string TextureFormatLog = "Texture format = ";
    public const string DownloadUrlLog = "Download url for image fetched = ";
    public const string UseAnotherAccountLog = "Leaving the unverified account for the login choices";
    public const string BalanceReadFailedLog = "Reading the balance at sign-in failed: ";
    public const string BalanceReadFailedMessage = "Your chips could not be loaded. Check your connection and try again.";

    /// <summary>
    /// Runs when a social sign-in meets an account that exists with different credentials. It
    /// reuses LoginFailedPopup with the link button in place of the retry button, so the player can
    /// go on to LoginFailedLinkAccountButtonClicked.
    /// </summary>
    public void LinkFacebookAndEmailPassswordCredentialsCallback(string message)
    {
        LoadingScene!.Active = false;
        // The last character is cut so that LinkSuffix can continue the sentence: "Account
        // exists." becomes "Account exists or you can link the account with your Facebook
        // account." The range would throw on an empty message, hence the check.
        var trimmed = string.IsNullOrEmpty(message) ? string.Empty : message[..^1];
        LoginFailedErrorMessage!.Content = trimmed + LinkSuffix;
        LoginFailedRetryButton!.Active = false;
        LoginFailedLinkAccountButton!.Active = true;
        LoginFailedPopup!.Show();
        PlayOpeningAudio?.Invoke();
    }

    public void LoginFailedLinkAccountButtonClicked()
    {
        Log.Info(LinkingInitiatedLog);
        LoginFailedPopup!.Hide();
        // Written again at this opening because OnLinkAccountsError puts its error text into the
        // same element.
        LinkAccountPopupMessage!.Content = LinkAccountMessage;
        LinkAccountPopup!.Show();
    }

    /// <summary>
    /// Signs in to the existing email account first, because the link call works on the backend's
    /// current user. The login's own result is ignored: BackendLogin afterwards signs in with the
    /// social credential and reaches OnLoginComplete itself.
    /// </summary>
    public void LinkAccountPopupLoginLinkButtonClicked()
    {
        LoadingScene!.Active = true;
        LoginService.LoginWithEmailPassword(
            LinkAccountPopupEmailInputField!.Value,
            LinkAccountPopupPasswordInputField!.Value,
            null,
            (_, _, _) =>
            {
                Log.Info(EmailLoginForLinkLog);
                // The null last argument means there is no separate route for a credential already
                // in use, so the service reports that case to OnLinkAccountsError too.
                LoginService.LinkFacebookCredentialToCurrentUser(
                    () =>
                    {
                        Log.Info(LinkedLog);
                        BackendLogin();
                    },
                    OnLinkAccountsError,
                    null);
            },
            OnLinkAccountsError);
    }

    public void LinkAccountPopupCloseButtonClicked() => LinkAccountPopup!.Hide();

    /// <summary>
    /// Reached when a guest tries to link a social login that already belongs to another account.
    /// The guest stays signed in until the player confirms; cancelling just hides the popup.
    /// </summary>
    public void OnLinkingFBCredentialAlreadyInUseError()
    {
        LoadingScene!.Active = false;
        Log.Info(OverwriteLog);
        FBOverwriteConfirmationPopup!.Show();
        PlayOpeningAudio?.Invoke();
    }

    public void FBOverwritePopupConfirmButtonClicked()
    {
        FBOverwriteConfirmationPopup!.Hide();
        // With the guest still current, BackendLoginWithFB would try to link again and meet the
        // same conflict. After the sign-out it takes its sign-in branch and enters the account
        // that owns the credential.
        LoginService.SignOut();
        FBLoginButtonClicked();
    }

    public void FBOverwriteCancelButtonClicked() => FBOverwriteConfirmationPopup!.Hide();

    public void OnRegisterEmailAlreadyInUseError()
    {
        LoadingScene!.Active = false;
        Log.Info(OverwriteLog);
        EmailOverwriteConfirmationPopup!.Show();
        PlayOpeningAudio?.Invoke();
    }

    public void EmailOverwriteConfirmButtonClicked()
    {
        EmailOverwriteConfirmationPopup!.Hide();
        LoginService.SignOut();
        LoadingScene!.Active = true;
        // Uses the address and password still held by the registration form, so those fields must
        // not be cleared before the player confirms.
        LoginService.LoginWithEmailPassword(RegisterPopupEmailInputField!.Value, RegisterPopupPasswordInputField!.Value, null, OnLoginComplete, OnLoginError);
    }

    public void EmailOverwriteCancelButtonClicked() => EmailOverwriteConfirmationPopup!.Hide();

    /// <summary>
    /// Common end of the guest, social, email and resumed logins. A resumed login passes an empty
    /// display name, which stays in GameState until the profile supplies one.
    /// </summary>
    public void OnLoginComplete(string playerID, string displayName, bool isEmailVerificationNeeded)
    {
        RewardInvitersOnLogin();
        Log.Info(LoginCompletedLog);
        // The forms that led here are done with; left open they would greet the player again after a log-out.
        EmailLoginPopup?.Hide();
        RegisterPopup?.Hide();
        ForgotPasswordPopup?.Hide();
        GameState.playerID = playerID;
        GameState.displayName = displayName;
        // Raised after both GameState fields are set, so that handlers can read them.
        PlayerIDSet?.Invoke();
        // A second subscription would run OnNicknameRegistered twice for one registration. The
        // handler must be attached before GetUserProfile, which can lead to RegisterNickname.
        if (!nicknameSubscribed)
        {
            ProfileService.OnNicknameRegistered += OnNicknameRegistered;
            nicknameSubscribed = true;
        }
        if (isEmailVerificationNeeded)
        {
            Log.Info(NotVerifiedLog);
            LoginService.SendVerificationEmail(
                () =>
                {
                    Log.Info(ShowVerificationLog);
                    // The overlay of the registration call would lie over the popup and take every press.
                    LoadingScene!.Active = false;
                    EmailVerificationPopup?.Show();
                    PlayOpeningAudio?.Invoke();
                },
                () =>
                {
                    Log.Info(VerificationSendErrorLog);
                    GetUserProfile();
                });
            // The login pauses here. GetUserProfile is run later by the EmailVerified handler
            // attached in OnStart, or by the failure callback above when the mail could not be
            // sent.
            return;
        }
        Log.Info(VerificationNotNeededLog);
        GetUserProfile();
    }

    /// <summary>Loads the signed-in player: profile (or registration), counters, last login and balance.</summary>
    public void GetUserProfile()
    {
        ProfileService.GetUserPublicProfile(OnUserPublicProfileFetched, () => Log.Error(ProfileFetchErrorLog));
        AppState.LazyLoadAndSyncPlayerPrivateData();
        ProfileService.SetLastLogin();
        // Cleared before the read because the success callback raises it; the other order could
        // wipe out an answer already given. A true value left from an earlier sign-in would let
        // CompletionWait finish with the old balance.
        BalanceFetched = false;
        ReadBalance();
    }

    // Without an error path a failed read left the loading overlay up for good: the player gets the reason and a retry.
    private void ReadBalance() => BalanceService.GetBalance(
        balance =>
        {
            GameState.Balance = balance;
            BalanceFetched = true;
        },
        OnBalanceReadFailed);

    /// <summary>
    /// The detailed message goes to the log while the player sees a fixed text. Retry replaces the
    /// link button because the sign-in itself succeeded and the balance is what is missing.
    /// </summary>
    private void OnBalanceReadFailed(string message)
    {
        Log.Error(BalanceReadFailedLog + message);
        LoadingScene!.Active = false;
        LoginFailedErrorMessage!.Content = BalanceReadFailedMessage;
        LoginFailedLinkAccountButton!.Active = false;
        LoginFailedRetryButton!.Active = true;
        LoginFailedPopup!.Show();
    }

    /// <summary>Leaves an unverified e-mail account for the login choices: signs out, so another way in can be taken.</summary>
    public void UseAnotherAccountButtonClicked()
    {
        Log.Info(UseAnotherAccountLog);
        EmailVerificationPopup!.Hide();
        LoginService.SignOut();
        // OnLoginComplete stored this identity before the verification popup opened, so it is
        // taken back here. nicknameSubscribed is left alone, which keeps the next login from
        // subscribing twice.
        GameState.playerID = null;
        GameState.displayName = "";
    }

    /// <summary>
    /// Repeats the balance read alone. A CompletionWait routine already started by the profile is
    /// still polling, so a successful read lets it finish without a new sign-in.
    /// </summary>
    public void LoginFailedRetryButtonClicked()
    {
        LoginFailedPopup!.Hide();
        LoginFailedRetryButton!.Active = false;
        LoadingScene!.Active = true;
        ReadBalance();
    }

    /// <summary>
    /// The presence of NickKey tells a registered player from a new one. The picture is handled in
    /// both cases, without waiting for the registration to finish.
    /// </summary>
    public void OnUserPublicProfileFetched(Dictionary<string, object> profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.TryGetValue(ProfileService.NickKey, out var nick))
        {
            GameState.nickname = Convert.ToString(nick, CultureInfo.InvariantCulture);
            Log.Info(NicknameFetchedLog + GameState.nickname);
            GameState.displayName = profile.TryGetValue(ProfileService.DisplayKey, out var display) ? Convert.ToString(display, CultureInfo.InvariantCulture) : "";
            Log.Info(DisplayFetchedLog + GameState.displayName);
            // The pattern asks for a boxed bool, so a missing key, a null or the text "true" gives
            // false.
            GameState.playerIsPro = profile.TryGetValue(ProfileService.ProKey, out var pro) && pro is true;
            Log.Info(ProStatusLog + (GameState.playerIsPro ? LoginService.True : LoginService.False));
            if (GameState.playerIsPro)
            {
                ProfileService.SetAsLastActivePlayer();
            }
            StartRoutine(CompletionWait(), "LoginCompletion");
        }
        else
        {
            // CompletionWait is not started on this branch; OnNicknameRegistered starts it once
            // the new player's data has arrived.
            ProfileService.RegisterNickname();
        }
        Log.Info(NicknameDoneLog);
        // A missing key, a value that is not a string and an empty string lead alike to the
        // Facebook picture.
        if (profile.TryGetValue(ProfileService.PicUrlKey, out var url) && url is string picUrl && picUrl.Length > 0)
        {
            Log.Info(PictureFromStoreLog);
            GameState.pic_url = picUrl;
            ProfileService.DownloadPicture(picUrl, OnStoredProfilePictureFetched);
        }
        else
        {
            Log.Info(NoPicUrlLog);
            DownloadImageFromFacebookIfLoggedIn();
        }
    }

    /// <summary>
    /// Fills GameState from the registration's own data instead of a second profile read. The
    /// indexer throws on a missing key, so the event has to carry the four keys read here.
    /// </summary>
    public void OnNicknameRegistered(Dictionary<string, object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Log.Info(NicknameRegisteredLog);
        GameState.playerIsPro = false;
        GameState.nickname = Convert.ToString(data[ProfileService.NickKey], CultureInfo.InvariantCulture);
        GameState.displayName = Convert.ToString(data[ProfileService.DisplayKey], CultureInfo.InvariantCulture);
        GameState.becomeProCount = Convert.ToInt64(data[ProfileService.EventBecomeProCountKey], CultureInfo.InvariantCulture);
        // Text that Parse answers with null becomes StartingBalance, so a new player does not end
        // up without a balance.
        GameState.Balance = BalanceService.Parse(Convert.ToString(data[ProfileService.EventBalanceKey], CultureInfo.InvariantCulture)) ?? BalanceService.StartingBalance;
        // The registration data has supplied the balance, so CompletionWait need not wait for
        // ReadBalance.
        BalanceFetched = true;
        StartRoutine(CompletionWait(), "LoginCompletion");
        ProfileService.ClearNicknameRegistered();
        // Lets the next OnLoginComplete subscribe again and tells OnClose that there is nothing to
        // remove.
        nicknameSubscribed = false;
        DownloadImageFromFacebookIfLoggedIn();
    }

    /// <summary>
    /// Checks once per fixed step without a time limit, so after a failed balance read it goes on
    /// waiting for a retry. Both callers fill the nickname, display name and pro status first,
    /// because handlers of these events may read them.
    /// </summary>
    private IEnumerable<Wait> CompletionWait()
    {
        while (!BalanceFetched)
        {
            yield return Wait.FixedStep;
        }
        SetProStatus?.Invoke();
        SetBalanceText?.Invoke();
        HideLoginCanvas?.Invoke();
        SetDisplayAndNicknames?.Invoke();
        PlayOpeningAudio?.Invoke();
    }

    private void DownloadImageFromFacebookIfLoggedIn()
    {
        // Comparing with true makes a null fbManager count as not logged in.
        if (fbManager?.IsFBLoggedIn() != true)
        {
            Log.Info(NoPictureLog);
            return;
        }
        Log.Info(FacebookPictureLog);
        fbManager.GetMyProfilePicture(picture =>
        {
            // Kept in a variable because it is used twice: passed through the circle mask for the
            // sprite and encoded as PNG for the upload.
            var square = ProfileService.SquareFromOrigin(picture);
            PlayerData.myProfilePicture = Sprite.FromImage(ImageMask.Circle(square), "MyProfilePicture");
            SetProfilePicture?.Invoke();
            Log.Info(TextureFormatLog + "RGBA32");
            // The sprite is already on show at this point; pic_url changes later, when the upload
            // answers with its link.
            ProfileService.UploadPicture(ImageCodec.EncodePng(square), link =>
            {
                Log.Info(DownloadUrlLog + link);
                GameState.pic_url = link;
                ProfileService.SetDownloadURL(link, null);
            });
        });
    }

    /// <summary>
    /// Bytes that cannot be decoded leave the current picture in place, and Facebook is not tried
    /// instead.
    /// </summary>
    private void OnStoredProfilePictureFetched(byte[] bytes)
    {
        if (ImageCodec.TryDecode(bytes) is not { } image)
        {
            Log.Error("The stored profile picture could not be read");
            return;
        }
        PlayerData.myProfilePicture = Sprite.FromImage(ImageMask.Circle(ProfileService.SquareFromOrigin(image)), "MyProfilePicture");
        SetProfilePicture?.Invoke();
    }

    /// <summary>
    /// Serves both steps of LinkAccountPopupLoginLinkButtonClicked, the email login and the link.
    /// The error takes the place of the popup's instructions, and the popup is shown so the player
    /// can try again.
    /// </summary>
    private void OnLinkAccountsError(string message)
    {
        LoadingScene!.Active = false;
        LinkAccountPopupMessage!.Content = message;
        LinkAccountPopup!.Show();
        PlayOpeningAudio?.Invoke();
    }
}
