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
    /// The public page that takes mailed codes (e.g. "https://poker.example.com/auth/action"), asked for at each mail;
    /// none (the default, an embedded backend without a web page) writes mails that carry only the code.
    /// </summary>
    /// <remarks>Comes from the operator's configured public address, never from what a request says its host is.</remarks>
    public Func<string?> ActionLinkBase { get; init; } = () => null;
}
