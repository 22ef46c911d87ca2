namespace Vantelo.Backend.Auth;

/// <summary>Policies of the account service.</summary>
public sealed record AuthOptions
{
    public int MinimumPasswordLength { get; init; } = 6;

    /// <summary>Longer passwords are refused, so a sign-in cannot be made to hash megabytes.</summary>
    public int MaximumPasswordLength { get; init; } = 256;

    public TimeSpan VerificationLifetime { get; init; } = TimeSpan.FromHours(24);

    public TimeSpan ResetLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Failed password sign-ins allowed before the account is throttled.</summary>
    public int FreeFailedLogins { get; init; } = 5;

    /// <summary>Wait after the first throttled failure; it doubles with every further one.</summary>
    public TimeSpan FirstLockout { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan MaximumLockout { get; init; } = TimeSpan.FromMinutes(15);

    public PasswordHashOptions PasswordHashing { get; init; } = PasswordHashOptions.Owasp;

    public string MailFrom { get; init; } = "Vantelo Poker <no-reply@vantelo.invalid>";

    /// <summary>
    /// The page that takes mailed codes, asked for at each mail: a server's public page (e.g.
    /// "https://poker.example.com/auth/action"), or by default the in-game link that the embedded game opens from its
    /// outbox; none writes mails that carry only the code.
    /// </summary>
    /// <remarks>A server's comes from the operator's configured public address, never from what a request says its host is.</remarks>
    public Func<string?> ActionLinkBase { get; init; } = () => Mail.AuthMailComposer.InGameLinkBase;
}
