using MailKit.Security;

namespace Vantelo.Backend.Auth.Mail;

/// <summary>Where and how to hand mails to an SMTP server.</summary>
public sealed record SmtpSettings(string Host, int Port, SecureSocketOptions Security, string? UserName, string? Password)
{
    /// <inheritdoc />
    public override string ToString() =>
        "SmtpSettings { Host = " + Host + ", Port = " + Port + ", UserName = " + UserName + " }";
}
