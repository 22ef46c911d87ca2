/*
 * Opens a fresh connection for each mail, so calls share only the immutable settings; connection,
 * login and sending errors reach the caller as exceptions.
 */
using MailKit.Net.Smtp;
using MimeKit;

namespace Vantelo.Backend.Auth.Mail;

/// <summary>Sends mails through an SMTP server.</summary>
public sealed class SmtpMailSender : IMailSender
{
    private readonly SmtpSettings settings;

    public SmtpMailSender(SmtpSettings settings)
    {
        this.settings = settings;
    }

    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken = default)
    {
        using var client = new SmtpClient();
        await client.ConnectAsync(settings.Host, settings.Port, settings.Security, cancellationToken).ConfigureAwait(false);
        // Without a user name the login is skipped, for servers that accept mail unauthenticated;
        // a missing password is sent as an empty one.
        if (!string.IsNullOrEmpty(settings.UserName))
        {
            await client.AuthenticateAsync(settings.UserName, settings.Password ?? string.Empty, cancellationToken).ConfigureAwait(false);
        }
        await client.SendAsync(message, cancellationToken).ConfigureAwait(false);
        await client.DisconnectAsync(quit: true, cancellationToken).ConfigureAwait(false);
    }
}
