/*
 * Separates composing mails from delivering them; AuthService takes an exception as the sign that
 * delivery failed.
 */
using MimeKit;

namespace Vantelo.Backend.Auth.Mail;

/// <summary>Delivers the service's mails.</summary>
public interface IMailSender
{
    Task SendAsync(MimeMessage message, CancellationToken cancellationToken = default);
}
