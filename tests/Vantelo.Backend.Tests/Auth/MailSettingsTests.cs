/*
 * Covers the mail side without sending anything: reading SMTP settings from named variables,
 * choosing between SMTP and the outbox, and the links and codes in a mail. ActionLink builds the
 * link that ParseAction later takes apart, so the two must agree on the mode and code parameters.
 */
using MailKit.Security;
using Vantelo.Backend.Auth.Mail;

namespace Vantelo.Backend.Tests.Auth;

public sealed class MailSettingsTests
{
    /// <summary>
    /// A missing or blank host means no SMTP at all, whatever the other values say. A missing port
    /// or one out of range, such as 99999, becomes 587, and a missing or unknown security word
    /// becomes StartTls; only "none" turns encryption off.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("  ", "25", "none", null)]
    [InlineData("smtp.example.test", null, null, "smtp.example.test:587:StartTls")]
    [InlineData("smtp.example.test", "465", "SSL", "smtp.example.test:465:SslOnConnect")]
    [InlineData("smtp.example.test", "25", "none", "smtp.example.test:25:None")]
    [InlineData("smtp.example.test", "99999", "plaintext-please", "smtp.example.test:587:StartTls")]
    public void Smtp_settings_are_read_from_variables_and_unknown_security_stays_encrypted(string? host, string? port, string? security, string? expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [SmtpSettingsReader.HostVariable] = host,
            [SmtpSettingsReader.PortVariable] = port,
            [SmtpSettingsReader.SecurityVariable] = security,
            [SmtpSettingsReader.UserVariable] = "mailer",
            [SmtpSettingsReader.PasswordVariable] = "s3cret-pw",
        };

        // The reader takes a lookup function, so the test needs no change to the process
        // environment, which parallel tests share.
        var settings = SmtpSettingsReader.Read(name => variables.GetValueOrDefault(name));

        Assert.Equal(expected, settings is null ? null : settings.Host + ":" + settings.Port + ":" + settings.Security);
        if (settings is not null)
        {
            Assert.Equal("s3cret-pw", settings.Password);
            // The text form must leave the password out, or logging the settings would expose it.
            Assert.DoesNotContain("s3cret-pw", settings.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_smtp_mails_go_to_the_outbox_of_the_data_directory()
    {
        // Null settings, which Read gives without a host, select the outbox.
        var sender = SmtpSettingsReader.CreateSender(null, "/data", TimeProvider.System);
        var smtp = SmtpSettingsReader.CreateSender(new SmtpSettings("h", 25, SecureSocketOptions.None, null, null), "/data", TimeProvider.System);

        Assert.Equal(Path.Combine("/data", OutboxMailSender.FolderName), Assert.IsType<OutboxMailSender>(sender).Folder);
        Assert.IsType<SmtpMailSender>(smtp);
    }

    /// <summary>
    /// Parameters may come in either order and are URL-decoded, so a%2Bb becomes a+b. A bare code
    /// is trimmed and has no mode.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/auth/action?mode=verify-email&code=abc-_1", "verify-email", "abc-_1")]
    [InlineData("  abc-_1 \n", null, "abc-_1")]
    [InlineData("http://x/auth/action?code=a%2Bb&mode=reset-password", "reset-password", "a+b")]
    public void Action_links_and_bare_codes_give_their_code(string text, string? mode, string code)
    {
        Assert.Equal((mode, code), AuthMailComposer.ParseAction(text));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("https://poker.example.test/auth/action", "https://poker.example.test/auth/action?mode=reset-password&code=c0de")]
    [InlineData(AuthMailComposer.InGameLinkBase, "vantelo:auth/action?mode=reset-password&code=c0de")]
    public void A_mail_links_only_to_a_configured_page_and_always_carries_the_code(string? page, string? link)
    {
        // The page comes through a function; when it returns null there is no link, and the mail
        // must still be usable through its code line.
        var composer = new AuthMailComposer("Vantelo Poker <no-reply@vantelo.invalid>", () => page);

        var body = composer.PasswordReset("ann@example.test", "c0de").TextBody!;

        Assert.Equal(link, composer.ActionLink(AuthMailComposer.ResetMode, "c0de"));
        Assert.Contains(AuthMailComposer.CodeLine + "c0de", body, StringComparison.Ordinal);
        // The sentence about the link appears exactly when there is a link.
        Assert.Equal(link is not null, body.Contains("follow this link", StringComparison.Ordinal));
        Assert.DoesNotContain("127.0.0.1", body, StringComparison.Ordinal);
    }
}
