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

    /// <summary>The link base of a backend without a web page (the embedded game): the game itself opens these links from its outbox.</summary>
    public const string InGameLinkBase = "vantelo:auth/action";

    /// <summary>The code line of every mail; the game reads the code after it.</summary>
    public const string CodeLine = "enter this code in the game: ";

    private readonly string fromAddress;
    private readonly Func<string?> actionLinkBase;

    /// <param name="fromAddress">The sender address of every mail.</param>
    /// <param name="actionLinkBase">
    /// The page that takes the mailed code, e.g. "https://poker.example.com/auth/action", asked for each mail; none
    /// writes mails that carry only the code (a backend without a public web address).
    /// </param>
    public AuthMailComposer(string fromAddress, Func<string?> actionLinkBase)
    {
        this.fromAddress = fromAddress;
        this.actionLinkBase = actionLinkBase;
    }

    /// <summary>The link that carries <paramref name="code"/> for <paramref name="mode"/>, or none without a page to send it to.</summary>
    public string? ActionLink(string mode, string code) =>
        actionLinkBase() is { Length: > 0 } page
            ? page + "?mode=" + Uri.EscapeDataString(mode) + "&code=" + Uri.EscapeDataString(code)
            : null;

    /// <summary>The mode and code carried by an action link (or a bare code, whose mode is then none).</summary>
    public static (string? Mode, string Code) ParseAction(string linkOrCode) => AuthActionLink.Parse(linkOrCode);

    public MimeMessage Verification(string to, string code) => Compose(
        to,
        VerifySubject,
        Invitation("verify your e-mail address", VerifyMode, code)
        + "\n\nIf you did not ask to verify this address, you can ignore this mail.\n\nVantelo Poker\n");

    public MimeMessage PasswordReset(string to, string code) => Compose(
        to,
        ResetSubject,
        Invitation("choose a new password", ResetMode, code)
        + "\n\nIf you did not ask to reset your password, you can ignore this mail.\n\nVantelo Poker\n");

    private string Invitation(string purpose, string mode, string code) => ActionLink(mode, code) is { } link
        ? "Hello,\n\nfollow this link to " + purpose + ":\n\n" + link + "\n\nor " + CodeLine + code
        : "Hello,\n\nto " + purpose + ", " + CodeLine + code;

    /// <summary>
    /// Parse throws on a malformed sender or recipient. AuthService composes before it stores the
    /// code, so such a failure leaves no code behind.
    /// </summary>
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
