using System.Globalization;
using MailKit.Security;

namespace Vantelo.Backend.Auth.Mail;

/// <summary>Reads SMTP settings from environment-style variables; without a host, mails go to the outbox.</summary>
public static class SmtpSettingsReader
{
    public const string HostVariable = "VANTELO_SMTP_HOST";
    public const string PortVariable = "VANTELO_SMTP_PORT";
    public const string SecurityVariable = "VANTELO_SMTP_SECURITY";
    public const string UserVariable = "VANTELO_SMTP_USER";
    public const string PasswordVariable = "VANTELO_SMTP_PASSWORD";

    private const int DefaultPort = 587;

    /// <summary>The settings in <paramref name="variables"/>, or none when no host is set.</summary>
    /// <remarks>Security is "starttls" (the default), "ssl" or "none"; an unknown word falls back to the default rather than to no encryption.</remarks>
    public static SmtpSettings? Read(Func<string, string?> variables)
    {
        var host = variables(HostVariable);
        if (string.IsNullOrWhiteSpace(host))
        {
            return null;
        }
        var port = int.TryParse(variables(PortVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536
            ? p
            : DefaultPort;
        var security = variables(SecurityVariable)?.Trim().ToLowerInvariant() switch
        {
            "ssl" => SecureSocketOptions.SslOnConnect,
            "none" => SecureSocketOptions.None,
            _ => SecureSocketOptions.StartTls,
        };
        var user = variables(UserVariable);
        return new SmtpSettings(host.Trim(), port, security, string.IsNullOrEmpty(user) ? null : user, variables(PasswordVariable));
    }

    /// <summary>The mail sender for these settings: SMTP when configured, else the outbox folder of the data directory.</summary>
    public static IMailSender CreateSender(SmtpSettings? smtp, string dataDirectory, TimeProvider time) =>
        smtp is null
            ? new OutboxMailSender(Path.Combine(dataDirectory, OutboxMailSender.FolderName), time)
            : new SmtpMailSender(smtp);
}
