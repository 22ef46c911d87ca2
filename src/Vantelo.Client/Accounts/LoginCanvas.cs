/*
 * Builds the sign-in screen as one element tree and wires its buttons to a single LoginManager.
 * Build creates the canvas, that manager and the outbox viewer, then passes them to private
 * builders, which create widgets, store those the manager needs in its fields and hand its methods
 * over as press handlers. Nothing is signed in here: the work starts when a handler runs. Build
 * order matters twice, because later siblings lie over earlier ones and because the manager is
 * attached only once its fields are filled.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>Builds the login screen: the three ways in, the loading overlay and every popup of sign-in, registration, reset, linking and verification.</summary>
public static class LoginCanvas
{
    public const string GuestLabel = "Play now as guest";
    public const string FacebookLabel = "Continue with Facebook";
    public const string EmailLabel = "E-mail login or register";
    /// <summary>
    /// Shared by the entry screen's button and the verification popup's button, so a change of
    /// wording reaches both.
    /// </summary>
    public const string OpenMailLabel = "Open verification mail";

    /// <summary>Adds the login screen under <paramref name="parent"/>, over <paramref name="background"/> when given, and returns its controller.</summary>
    public static LoginManager Build(Element parent, Sprite? background = null)
    {
        // Without a sprite the picture is a plain Night-coloured sheet; with one, the white tint
        // leaves the sprite's own colours. BlocksPointer keeps presses from reaching whatever lies
        // under the login screen.
        var canvas = parent.Add(new Picture("LoginCanvas", background) { Tint = background is null ? LobbyKit.Night : Color.White, BlocksPointer = true });
        canvas.Stretch();
        // At 0.72 opacity about 28 percent of the background shows through, which keeps the labels
        // readable over a busy sprite. Without a sprite it lays Night over Night and changes
        // nothing visible.
        LobbyKit.Fill(canvas, "Shade", LobbyKit.Night with { A = 0.72f });
        var fb = canvas.AddComponent(new FBManager());
        // The manager must exist before any builder runs, since the buttons bind to methods of
        // this very instance. It is not yet attached to the canvas; that is the last step.
        var login = new LoginManager { fbManager = fb };
        // Built ahead of the popups because three builders capture it in their press handlers.
        // That places it beneath them, which the later BringToFront corrects.
        var outbox = OutboxViewer.Build(canvas);

        // The entry widgets come before the popups so that the popups cover them when shown.
        BuildEntry(canvas, login, outbox);
        BuildEmailLogin(canvas, login);
        BuildRegistration(canvas, login);
        BuildPasswordReset(canvas, login, outbox);
        BuildFailures(canvas, login);
        BuildLinking(canvas, login);
        // Overwrite confirmations.
        login.FBOverwriteConfirmationPopup = Confirm(canvas, "FBOverwriteConfirmationPopup", "This Facebook account already has a player. Leave this guest and play as that player?", login.FBOverwritePopupConfirmButtonClicked, login.FBOverwriteCancelButtonClicked);
        // Same layout as the Facebook confirmation but with its own pair of handlers, so the
        // manager knows from the handler which kind of sign-in was waiting for the answer.
        login.EmailOverwriteConfirmationPopup = Confirm(canvas, "EmailOverwriteConfirmationPopup", "This e-mail already has a player. Leave this guest and log in as that player?", login.EmailOverwriteConfirmButtonClicked, login.EmailOverwriteCancelButtonClicked);
        BuildVerification(canvas, login, outbox);
        // Mail can be opened from inside the reset and verification popups, so the viewer has to
        // lie above them. A popup added before this call ends up below the viewer, one added after
        // it above.
        outbox.Element.BringToFront();
        SocialAccountPopup.Build(canvas);
        // Kept last among the children so that the overlay also covers the outbox viewer and the
        // social account popup. An element added to the canvas after it would stay pressable
        // during a call.
        BuildLoading(canvas, login);
        // Attaching comes last so that the component joins the canvas with its popups, fields and
        // buttons already set. The instance returned is the one the buttons call.
        return canvas.AddComponent(login);
    }

    /// <summary>The game's name and the three ways in, with the outbox link for mails sent without a mail server.</summary>
    private static void BuildEntry(Element canvas, LoginManager login, OutboxViewer outbox)
    {
        LobbyKit.Label(canvas, "Title", "VANTELO", LobbyKit.Top, new Vector2(0, 330), new Vector2(1000, 200), TypeScale.Hero, LobbyKit.Gold, bold: true);
        LobbyKit.Label(canvas, "Subtitle", "POKER", LobbyKit.Top, new Vector2(0, 470), new Vector2(1000, 100), TypeScale.Display, LobbyKit.Cream, bold: true);
        LobbyKit.Label(canvas, "Welcome", "No-Limit Texas Hold'em. Sit down in one tap.", LobbyKit.Top, new Vector2(0, 620), new Vector2(900, 80), TypeScale.Field, LobbyKit.Muted);
        LobbyKit.Button(canvas, "GuestButton", GuestLabel, LobbyKit.Top, new Vector2(0, 900), new Vector2(800, 160), LobbyKit.Gold, login.GuestButtonClicked, LobbyKit.Ink);
        LobbyKit.Button(canvas, "FBLoginButton", FacebookLabel, LobbyKit.Top, new Vector2(0, 1100), new Vector2(800, 130), LobbyKit.Blue, login.FBLoginButtonClicked);
        // This button and the one above are both 130 high and 160 apart (1100 and 1260), which
        // leaves a gap of 30. A taller button needs the offsets below it moved too.
        LobbyKit.Button(canvas, "RegisterLoginButton", EmailLabel, LobbyKit.Top, new Vector2(0, 1260), new Vector2(800, 130), LobbyKit.FeltLight, login.RegisterLoginButtonClicked);
        // The address is looked up at the press, not now, as the input fields are created by later
        // builders. TypedAddress takes the first non-blank value in the fixed order login,
        // registration, reset: with both login and registration filled in, the login one is used.
        // With all blank, Show gets null.
        LobbyKit.Button(canvas, "OpenMailButton", OpenMailLabel, LobbyKit.Bottom, new Vector2(0, -140), new Vector2(640, 90), new Color(1, 1, 1, 0.12f), () => outbox.Show(TypedAddress(login)));
    }

    /// <summary>The e-mail login popup.</summary>
    private static void BuildEmailLogin(Element canvas, LoginManager login)
    {
        var email = LobbyKit.Dialog(canvas, "EmailLoginPopup", "Log in with e-mail", new Vector2(LobbyKit.DialogWidth, 1000));
        login.EmailLoginPopup = email;
        login.LoginEmailTextInputField = LobbyKit.Input(email.Panel, "LoginEmailTextInputField", "E-mail", new Vector2(0, 200));
        login.LoginPasswordTextInputField = LobbyKit.Input(email.Panel, "LoginPasswordTextInputField", "Password", new Vector2(0, 330), password: true);
        // Kept on the manager and also used below as the popup's main action and as the submit
        // target of both fields.
        login.LoginPopupLoginButton = LobbyKit.Button(email.Panel, "LoginPopupLoginButton", "Log in", LobbyKit.Top, new Vector2(0, 490), LobbyKit.ActionButton, LobbyKit.Felt, login.EmailLoginButtonClicked);
        login.LoginPopupForgotPasswordButton = LobbyKit.Button(email.Panel, "LoginPopupForgotPasswordButton", "Forgot password?", LobbyKit.Top, new Vector2(0, 620), LobbyKit.ChoiceButton, LobbyKit.FeltLight, login.ForgotPasswordButtonClicked);
        login.LoginPopupRegisterButton = LobbyKit.Button(email.Panel, "LoginPopupRegisterButton", "New here? Register", LobbyKit.Top, new Vector2(0, 730), LobbyKit.ChoiceButton, LobbyKit.FeltLight, login.RegisterButtonClicked);
        var emailBack = LobbyKit.Button(email.Panel, "LoginPopupBackButton", "Back", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, login.LoginPopupBackButtonClicked);
        // The second argument is the button that leaves the popup, the third its main action. The
        // other popups follow the same order, so swapping them would reverse what the keys do.
        LobbyKit.Keys(email, emailBack, login.LoginPopupLoginButton);
        // Both fields submit to the same button, so the handler can be reached while the other
        // field is still empty.
        LobbyKit.SubmitsTo(login.LoginEmailTextInputField, login.LoginPopupLoginButton);
        LobbyKit.SubmitsTo(login.LoginPasswordTextInputField, login.LoginPopupLoginButton);
    }

    /// <summary>The registration popup.</summary>
    private static void BuildRegistration(Element canvas, LoginManager login)
    {
        var register = LobbyKit.Dialog(canvas, "RegisterPopup", "Create your account", new Vector2(LobbyKit.DialogWidth, 1150));
        login.RegisterPopup = register;
        login.RegisterPopupEmailInputField = LobbyKit.Input(register.Panel, "RegisterPopupEmailInputField", "E-mail", new Vector2(0, 190));
        // The limits in this hint are plain text and set nothing on the field, so they have to be
        // kept equal to the rule in force.
        login.RegisterPopupDisplayNameInputField = LobbyKit.Input(register.Panel, "RegisterPopupDisplayNameInputField", "Display name (6 to 20 characters)", new Vector2(0, 310));
        login.RegisterPopupPasswordInputField = LobbyKit.Input(register.Panel, "RegisterPopupPasswordInputField", "Password", new Vector2(0, 430), password: true);
        login.RegisterPopupConfirmPasswordInputField = LobbyKit.Input(register.Panel, "RegisterPopupConfirmPasswordInputField", "Confirm password", new Vector2(0, 550), password: true);
        var registerButton = LobbyKit.Button(register.Panel, "RegisterPopupRegisterButton", "Register", LobbyKit.Top, new Vector2(0, 720), LobbyKit.ActionButton, LobbyKit.Felt, login.RegisterPopupRegisterButtonClicked);
        LobbyKit.Button(register.Panel, "RegisterPopupLoginButton", "I have an account", LobbyKit.Top, new Vector2(0, 850), LobbyKit.ChoiceButton, LobbyKit.FeltLight, login.RegisterPopupLoginButtonClicked);
        var registerBack = LobbyKit.Button(register.Panel, "RegisterPopupBackButton", "Back", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, login.RegisterPopupBackButtonClicked);
        LobbyKit.Keys(register, registerBack, registerButton);
        // Of the four fields only the last is wired to submit, so submitting from an earlier one
        // does not press Register through this link.
        LobbyKit.SubmitsTo(login.RegisterPopupConfirmPasswordInputField, registerButton);
    }

    /// <summary>The forgotten-password popup and the notice that the link was sent.</summary>
    private static void BuildPasswordReset(Element canvas, LoginManager login, OutboxViewer outbox)
    {
        var forgot = LobbyKit.Dialog(canvas, "ForgotPasswordPopup", "Reset your password", new Vector2(LobbyKit.DialogWidth, 700));
        login.ForgotPasswordPopup = forgot;
        // Its text is needed beyond this popup: the "Open reset mail" button reads it after the
        // link was sent, and TypedAddress falls back on it. Clearing it when the popup closes
        // would lose the address for both.
        login.ForgotPasswordEmailInputField = LobbyKit.Input(forgot.Panel, "ForgotPasswordEmailInputField", "E-mail", new Vector2(0, 220));
        var send = LobbyKit.Button(forgot.Panel, "SendResetPasswordLinkButton", "Send reset link", LobbyKit.Top, new Vector2(0, 390), LobbyKit.ActionButton, LobbyKit.Felt, login.SendResetPasswordLinkButtonClicked);
        var forgotClose = LobbyKit.Button(forgot.Panel, "CloseForgotPasswordPopupButton", "Close", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, login.CloseForgotPasswordPopupButtonClicked);
        LobbyKit.Keys(forgot, forgotClose, send);
        LobbyKit.SubmitsTo(login.ForgotPasswordEmailInputField, send);

        var sent = LobbyKit.Dialog(canvas, "ResetLinkSentPopup", "Password reset", new Vector2(LobbyKit.DialogWidth, 760));
        login.ResetLinkSentPopup = sent;
        // Starts empty and is handed to the manager, because the text depends on the request and
        // is not known while building.
        login.ResetPasswordLinkMessage = LobbyKit.Label(sent.Panel, "ResetPasswordLinkMessage", "", LobbyKit.Top, new Vector2(0, 260), LobbyKit.MessageBox, TypeScale.Body, LobbyKit.Ink);
        // Reads the reset field directly rather than through TypedAddress, which would prefer an
        // address left in the login or registration field over the one the link was requested for.
        LobbyKit.Button(sent.Panel, "OpenResetMailButton", "Open reset mail", LobbyKit.Bottom, new Vector2(0, -200), new Vector2(560, 100), LobbyKit.FeltLight, () => outbox.Show(login.ForgotPasswordEmailInputField!.Value));
        var sentOk = LobbyKit.Button(sent.Panel, "CloseResetPasswordLinkPopup", "OK", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Felt, login.CloseResetPasswordLinkPopup);
        // A notice has one way out, so the same button serves as both the leaving and the main
        // action.
        LobbyKit.Keys(sent, sentOk, sentOk);
    }

    /// <summary>The popups of a failed sign-in and a failed registration.</summary>
    private static void BuildFailures(Element canvas, LoginManager login)
    {
        var failed = LobbyKit.Dialog(canvas, "LoginFailedPopup", "Couldn't sign in", new Vector2(LobbyKit.DialogWidth, 760));
        login.LoginFailedPopup = failed;
        login.LoginFailedErrorMessage = LobbyKit.Label(failed.Panel, "LoginFailedErrorMessage", "", LobbyKit.Top, new Vector2(0, 260), new Vector2(800, 240), TypeScale.Body, LobbyKit.Ink);
        login.LoginFailedLinkAccountButton = LobbyKit.Button(failed.Panel, "LoginFailedLinkAccountButton", "Link accounts", LobbyKit.Bottom, new Vector2(0, -200), new Vector2(520, 100), LobbyKit.Blue, login.LoginFailedLinkAccountButtonClicked);
        // This button and "Try again" share one position and size, so both start inactive and at
        // most one may be activated per failure; with both active they would lie on top of each
        // other.
        login.LoginFailedLinkAccountButton.Active = false;
        login.LoginFailedRetryButton = LobbyKit.Button(failed.Panel, "LoginFailedRetryButton", "Try again", LobbyKit.Bottom, new Vector2(0, -200), new Vector2(520, 100), LobbyKit.Felt, login.LoginFailedRetryButtonClicked);
        login.LoginFailedRetryButton.Active = false;
        var failedClose = LobbyKit.Button(failed.Panel, "LoginFailedPopupCloseButton", "Close", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, login.LoginFailedPopupCloseButtonClicked);
        // Closing is the main action too, because neither of the two optional buttons can be
        // counted on to be active.
        LobbyKit.Keys(failed, failedClose, failedClose);

        var registerFailed = LobbyKit.Dialog(canvas, "RegisterFailedPopup", "Couldn't register", new Vector2(LobbyKit.DialogWidth, 640));
        login.RegisterFailedPopup = registerFailed;
        login.RegisterFailedErrorMessage = LobbyKit.Label(registerFailed.Panel, "RegisterFailedErrorMessage", "", LobbyKit.Top, new Vector2(0, 260), LobbyKit.MessageBox, TypeScale.Body, LobbyKit.Ink);
        var registerFailedClose = LobbyKit.Button(registerFailed.Panel, "ResiterFailedCloseButton", "Close", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, login.ResiterFailedCloseButtonClicked);
        LobbyKit.Keys(registerFailed, registerFailedClose, registerFailedClose);
    }

    /// <summary>Linking an e-mail account to the social login.</summary>
    private static void BuildLinking(Element canvas, LoginManager login)
    {
        var link = LobbyKit.Dialog(canvas, "LinkAccountPopup", "Link your accounts", new Vector2(LobbyKit.DialogWidth, 900));
        login.LinkAccountPopup = link;
        // Empty until the manager fills it in, as are the two failure messages.
        login.LinkAccountPopupMessage = LobbyKit.Label(link.Panel, "LinkAccountPopupMessage", "", LobbyKit.Top, new Vector2(0, 210), new Vector2(800, 160), TypeScale.Detail, LobbyKit.Ink);
        login.LinkAccountPopupEmailInputField = LobbyKit.Input(link.Panel, "LinkAccountPopupEmailInputField", "E-mail", new Vector2(0, 360));
        login.LinkAccountPopupPasswordInputField = LobbyKit.Input(link.Panel, "LinkAccountPopupPasswordInputField", "Password", new Vector2(0, 480), password: true);
        var linkButton = LobbyKit.Button(link.Panel, "LinkAccountPopupLoginLinkButton", "Log in and link", LobbyKit.Top, new Vector2(0, 640), LobbyKit.ActionButton, LobbyKit.Felt, login.LinkAccountPopupLoginLinkButtonClicked);
        var linkClose = LobbyKit.Button(link.Panel, "LinkAccountPopupCloseButton", "Close", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, login.LinkAccountPopupCloseButtonClicked);
        LobbyKit.Keys(link, linkClose, linkButton);
    }

    /// <summary>The verification popup and its component.</summary>
    private static void BuildVerification(Element canvas, LoginManager login, OutboxViewer outbox)
    {
        var verify = LobbyKit.Dialog(canvas, "EmailVerificationPopup", "Verify your e-mail", new Vector2(LobbyKit.DialogWidth, 800));
        login.EmailVerificationPopup = verify;
        LobbyKit.Label(verify.Panel, "Message", "We sent you a mail with a link. Open it, then press \"Check now\".", LobbyKit.Top, new Vector2(0, 250), new Vector2(800, 200), TypeScale.Body, LobbyKit.Ink);
        // The component needs the popup to hide it after a successful check. It is created before
        // its button because the button binds to its handler.
        var verification = new EmailVerification { Popup = verify };
        // The assignment is required: the handler disables this button during the check and
        // enables it again afterwards, dereferencing the field without a null check.
        verification.CheckNowButton = LobbyKit.Button(verify.Panel, "CheckNowButton", "Check now", LobbyKit.Bottom, new Vector2(0, -330), new Vector2(500, 110), LobbyKit.Felt, verification.CheckNowButtonClicked);
        // Uses the signed-in user's address instead of a typed one, read at the press. With no
        // account service or no current user the chain yields null.
        LobbyKit.Button(verify.Panel, "OpenVerificationMailButton", OpenMailLabel, LobbyKit.Bottom, new Vector2(0, -200), new Vector2(560, 90), LobbyKit.FeltLight, () => outbox.Show(AccountPorts.Auth?.CurrentUser?.Email));
        // Takes the place of a close button: the popup offers no plain way back, so the player
        // either verifies or changes account. It is therefore also passed to Keys as the leaving
        // button.
        var another = LobbyKit.Button(verify.Panel, "UseAnotherAccountButton", "Use another account", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(560, 90), LobbyKit.Red, login.UseAnotherAccountButtonClicked);
        LobbyKit.Keys(verify, another, verification.CheckNowButton);
        login.emailVerification = verify.AddComponent(verification);
    }

    /// <summary>The overlay that covers everything while a call is in flight.</summary>
    private static void BuildLoading(Element canvas, LoginManager login)
    {
        // Black at 70 percent dims the screen, while BlocksPointer stops presses on the buttons
        // beneath, so a second request cannot be started by pointer while the overlay is active.
        var loading = canvas.Add(new Picture("LoadingScene") { Tint = new Color(0f, 0f, 0f, 0.7f), BlocksPointer = true });
        loading.Stretch();
        LobbyKit.Label(loading, "LoadingText", "Please wait…", LobbyKit.Centre, Vector2.Zero, new Vector2(800, 100), TypeScale.Strong, LobbyKit.Gold, bold: true);
        // Inactive from the start, or it would block the entry buttons at once. The manager
        // switches it through LoadingScene.
        loading.Active = false;
        login.LoadingScene = loading;
    }

    /// <summary>The e-mail address the player typed last: login, registration or reset field.</summary>
    private static string? TypedAddress(LoginManager login) =>
        new[] { login.LoginEmailTextInputField, login.RegisterPopupEmailInputField, login.ForgotPasswordEmailInputField }
            .Select(f => f?.Value)
            .FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    /// <summary>
    /// Builds a two-button question and returns the popup for the caller to store. It adds no
    /// hiding of its own, so closing the popup is left to the two callbacks.
    /// </summary>
    private static Popup Confirm(Element parent, string name, string message, Action confirm, Action cancel)
    {
        var popup = LobbyKit.Dialog(parent, name, "Switch player?", new Vector2(LobbyKit.DialogWidth, 640));
        LobbyKit.Label(popup.Panel, "Message", message, LobbyKit.Top, new Vector2(0, 250), new Vector2(800, 200), TypeScale.Body, LobbyKit.Ink);
        var yes = LobbyKit.Button(popup.Panel, "ConfirmButton", "Switch", LobbyKit.Bottom, LobbyKit.PairLeftAt, LobbyKit.PairButton, LobbyKit.Felt, confirm);
        var no = LobbyKit.Button(popup.Panel, "CancelButton", "Stay", LobbyKit.Bottom, LobbyKit.PairRightAt, LobbyKit.PairButton, LobbyKit.Red, cancel);
        // The refusing button goes first although it was created second: leaving the question must
        // mean "Stay", so that backing out never switches the player. Keys returns the popup it
        // was given, which ends the chain.
        return LobbyKit.Keys(popup, no, yes);
    }
}
