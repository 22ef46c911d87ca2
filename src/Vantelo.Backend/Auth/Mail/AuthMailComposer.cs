using MimeKit;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth.Mail;

/// <summary>Writes the verification and password-reset mails.</summary>
public sealed class AuthMailComposer
{
    public const string VerifySubject = "Verify your e-mail for Vantelo Poker";
    public const string ResetSubject = "Reset your Vantelo Poker password";
    public const string VerifyMode = AuthMailModes.Verify;
    public const string ResetMode = AuthMailModes.Reset;

    private readonly string fromAddress;
    private readonly string actionLinkBase;

    /// <param name="fromAddress">The sender address of every mail.</param>
    /// <param name="actionLinkBase">The page that takes the mailed code, e.g. "http://127.0.0.1:8080/auth/action".</param>
    public AuthMailComposer(string fromAddress, string actionLinkBase)
    {
        this.fromAddress = fromAddress;
        this.actionLinkBase = actionLinkBase;
    }

    /// <summary>The link that carries <paramref name="code"/> for <paramref name="mode"/>.</summary>
    public string ActionLink(string mode, string code) =>
        actionLinkBase + "?mode=" + Uri.EscapeDataString(mode) + "&code=" + Uri.EscapeDataString(code);

    /// <summary>The mode and code carried by an action link (or a bare code, whose mode is then none).</summary>
    public static (string? Mode, string Code) ParseAction(string linkOrCode) => AuthActionLink.Parse(linkOrCode);

    public MimeMessage Verification(string to, string code) => Compose(
        to,
        VerifySubject,
        "Hello,\n\nfollow this link to verify your e-mail address:\n\n" + ActionLink(VerifyMode, code)
        + "\n\nor enter this code in the game: " + code
        + "\n\nIf you did not ask to verify this address, you can ignore this mail.\n\nVantelo Poker\n");

    public MimeMessage PasswordReset(string to, string code) => Compose(
        to,
        ResetSubject,
        "Hello,\n\nfollow this link to choose a new password:\n\n" + ActionLink(ResetMode, code)
        + "\n\nor enter this code in the game: " + code
        + "\n\nIf you did not ask to reset your password, you can ignore this mail.\n\nVantelo Poker\n");

    private MimeMessage Compose(string to, string subject, string body)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(fromAddress));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = subject;
        message.Body = new TextPart("plain") { Text = body };
        return message;
    }
}
