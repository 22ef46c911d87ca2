using System.Numerics;
using MimeKit;
using Vantelo.Client.Lobby;
using Vantelo.Client.Backend;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Auth;

namespace Vantelo.Client.Accounts;

/// <summary>Shows the newest account mail the embedded backend wrote to its outbox and uses its link: verify the e-mail, or set a new password.</summary>
/// <remarks>Lets a desktop player without a mail server finish verification and password resets inside the game.</remarks>
public sealed class OutboxViewer : Component
{
    public const string NoMailMessage = "No mail has arrived yet. Send it again, then open it here.";
    public const string NoOutboxMessage = "Mails go out to your real mailbox; open the link from there.";
    public const string NoAddressMessage = "Type your e-mail address in the login or registration popup first.";
    public const string VerifiedMessage = "Your e-mail is verified. Press \"Check now\" to go on.";
    public const string PasswordChangedMessage = "Your password is changed. Log in with the new one.";
    public const string ModeVerify = AuthMailModes.Verify;
    public const string ModeReset = AuthMailModes.Reset;

    public Popup? Popup;
    public Text? SubjectText;
    public Text? BodyText;
    public Text? ResultText;
    public TextInput? NewPasswordField;
    public Button? UseLinkButton;

    /// <summary>
    /// Set by each Show and used by the button; null means the mail has no usable link or no mail
    /// was found.
    /// </summary>
    private string? link;
    /// <summary>
    /// Chooses between the two actions. Anything other than ModeReset, including null, is handled
    /// as a verification.
    /// </summary>
    private string? mode;

    /// <summary>One outbox mail: who it went to, its subject, its action link and the link's mode.</summary>
    public sealed record OutboxMail(string To, string Subject, string Body, string? Link, string? Mode);

    /// <summary>The newest mail in <paramref name="folder"/> to <paramref name="address"/>, or none.</summary>
    public static OutboxMail? Newest(string? folder, string? address)
    {
        // With no folder or a blank address there is nothing to match, and GetFiles would throw on
        // a folder that does not exist.
        if (folder is null || string.IsNullOrWhiteSpace(address) || !Directory.Exists(folder))
        {
            return null;
        }
        // Newest is decided by file name, not by file date, so it holds only if names sort in time
        // order. Ordinal order compares character by character: "0010.eml" comes before "0009.eml"
        // here, but "9.eml" would come before "10.eml".
        foreach (var file in Directory.GetFiles(folder, "*.eml").OrderDescending(StringComparer.Ordinal))
        {
            try
            {
                using var message = MimeMessage.Load(file);
                // Only the first recipient counts. A mail without one yields an empty string,
                // which cannot equal the address because blank addresses were refused above.
                var to = message.To.Mailboxes.FirstOrDefault()?.Address ?? string.Empty;
                if (!string.Equals(to, address.Trim(), StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                var body = message.TextBody ?? string.Empty;
                // Takes the first line that contains both markers. Trimming also removes the
                // carriage return that remains when a mail with CRLF line ends is split at the
                // line feed.
                var found = body.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("mode=", StringComparison.Ordinal) && l.Contains("code=", StringComparison.Ordinal));
                return new OutboxMail(to, message.Subject ?? string.Empty, body, found, found is null ? null : ModeOf(found));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Error("An outbox mail could not be read: " + e.Message);
            }
        }
        return null;
    }

    /// <summary>Opens the newest mail to <paramref name="address"/>; only mails to the address typed are ever shown.</summary>
    public void Show(string? address)
    {
        // Clears the outcome of an earlier link, which would otherwise appear to belong to this
        // mail.
        ResultText!.Content = string.Empty;
        var mail = Newest(AccountPorts.OutboxFolder, address);
        link = mail?.Link;
        mode = mail?.Mode;
        SubjectText!.Content = mail?.Subject ?? string.Empty;
        // The reasons are tested from the most basic one on: without an outbox folder the player
        // is sent to the real mailbox even if no address was typed, because typing one would not
        // help.
        BodyText!.Content = mail is not null ? "To: " + mail.To
            : AccountPorts.OutboxFolder is null ? NoOutboxMessage
            : string.IsNullOrWhiteSpace(address) ? NoAddressMessage
            : NoMailMessage;
        // Only a reset needs a new password. The field is emptied on every opening so that an
        // earlier entry is not kept.
        NewPasswordField!.Active = mode == ModeReset;
        NewPasswordField.Value = string.Empty;
        UseLinkButton!.Active = link is not null;
        UseLinkButton.Label!.Content = mode == ModeReset ? "Set new password" : "Verify e-mail";
        Popup!.Show();
    }

    public void UseLinkButtonClicked()
    {
        if (link is null)
        {
            return;
        }
        var auth = AccountPorts.RequireAuth();
        // The whole link line is passed on, not just its code.
        var task = mode == ModeReset ? auth.ConfirmPasswordResetAsync(link, NewPasswordField!.Value) : auth.ApplyActionCodeAsync(link);
        // Disabled until the task ends, so a second click cannot send the same link again while
        // the first is under way.
        UseLinkButton!.Interactable = false;
        task.Then(done =>
        {
            // Enabled again after success and failure alike, so a refused password can be
            // corrected and retried.
            UseLinkButton.Interactable = true;
            ResultText!.Content = done.IsCompletedSuccessfully
                ? (mode == ModeReset ? PasswordChangedMessage : VerifiedMessage)
                : done.ErrorMessage();
        });
    }

    public void CloseButtonClicked() => Popup?.Hide();

    /// <summary>Builds the viewer's popup under <paramref name="parent"/>.</summary>
    public static OutboxViewer Build(Engine.Elements.Element parent)
    {
        var popup = LobbyKit.Dialog(parent, "OutboxPopup", "Mail from Vantelo Poker", new Vector2(940, 1000));
        var viewer = new OutboxViewer
        {
            Popup = popup,
            SubjectText = LobbyKit.Label(popup.Panel, "Subject", "", LobbyKit.Top, new Vector2(0, 170), new Vector2(840, 90), 38f, LobbyKit.Ink, bold: true),
            BodyText = LobbyKit.Label(popup.Panel, "Body", "", LobbyKit.Top, new Vector2(0, 270), new Vector2(840, 120), 32f, LobbyKit.Ink),
            NewPasswordField = LobbyKit.Input(popup.Panel, "NewPasswordField", "New password", new Vector2(0, 420), password: true),
            ResultText = LobbyKit.Label(popup.Panel, "Result", "", LobbyKit.Top, new Vector2(0, 560), new Vector2(840, 120), 32f, LobbyKit.Felt),
        };
        viewer.UseLinkButton = LobbyKit.Button(popup.Panel, "UseLinkButton", "Verify e-mail", LobbyKit.Bottom, new Vector2(0, -210), new Vector2(560, 110), LobbyKit.Felt, viewer.UseLinkButtonClicked);
        var close = LobbyKit.Button(popup.Panel, "CloseButton", "Close", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(360, 100), LobbyKit.Red, viewer.CloseButtonClicked);
        LobbyKit.Keys(popup, close, viewer.UseLinkButton);
        LobbyKit.SubmitsTo(viewer.NewPasswordField, viewer.UseLinkButton);
        return popup.AddComponent(viewer);
    }

    private static string? ModeOf(string actionLink)
    {
        // Keeps what follows the first question mark, or the whole text if there is none. For
        // "app?mode=a%20b&code=1" the pairs are "mode=a%20b" and "code=1", and the result is "a
        // b".
        var query = actionLink.IndexOf('?', StringComparison.Ordinal) is var q and >= 0 ? actionLink[(q + 1)..] : actionLink;
        foreach (var pair in query.Split('&'))
        {
            // The limit of 2 splits only at the first equals sign, so a value that itself contains
            // one stays whole: "code=ab==" gives "code" and "ab==".
            var parts = pair.Split('=', 2);
            if (parts.Length == 2 && parts[0] == "mode")
            {
                return Uri.UnescapeDataString(parts[1]);
            }
        }
        // Reached when no pair is named exactly "mode", for example with "xmode=1", which still
        // passes the looser text search in Newest.
        return null;
    }
}
