namespace Vantelo.Server.Limits;

/// <summary>How many of each limited request one address and one connection may make: the server's rate-limit settings.</summary>
/// <remarks>
/// The defaults let a household behind one address play freely while a script from one machine gets nowhere fast: a
/// player makes one account, a few sign-ins and a mail or two, and calls functions a few times a minute. Settings
/// live under "limits", one "count/seconds" text per key (see <see cref="RateLimit"/>), e.g.
/// <c>--limits:accountsPerAddress=100/3600</c>.
/// </remarks>
public sealed record ServerLimits
{
    public const string Section = "limits";

    public RateLimit AccountsPerAddress { get; init; } = new(30, TimeSpan.FromHours(1));

    public RateLimit AccountsPerConnection { get; init; } = new(5, TimeSpan.FromHours(1));

    public RateLimit MailsPerAddress { get; init; } = new(10, TimeSpan.FromHours(1));

    public RateLimit MailsPerConnection { get; init; } = new(3, TimeSpan.FromHours(1));

    public RateLimit SignInsPerAddress { get; init; } = new(60, TimeSpan.FromMinutes(10));

    public RateLimit SignInsPerConnection { get; init; } = new(10, TimeSpan.FromMinutes(10));

    public RateLimit CallsPerAddress { get; init; } = new(600, TimeSpan.FromMinutes(1));

    public RateLimit CallsPerConnection { get; init; } = new(120, TimeSpan.FromMinutes(1));

    /// <summary>No limits at all (benchmarks, throw-away servers).</summary>
    public static ServerLimits Unlimited { get; } = new()
    {
        AccountsPerAddress = RateLimit.Unlimited,
        AccountsPerConnection = RateLimit.Unlimited,
        MailsPerAddress = RateLimit.Unlimited,
        MailsPerConnection = RateLimit.Unlimited,
        SignInsPerAddress = RateLimit.Unlimited,
        SignInsPerConnection = RateLimit.Unlimited,
        CallsPerAddress = RateLimit.Unlimited,
        CallsPerConnection = RateLimit.Unlimited,
    };

    /// <summary>The address and connection limits of <paramref name="operation"/>.</summary>
    public (RateLimit PerAddress, RateLimit PerConnection) Of(LimitedOperation operation) => operation switch
    {
        LimitedOperation.AccountCreation => (AccountsPerAddress, AccountsPerConnection),
        LimitedOperation.Mail => (MailsPerAddress, MailsPerConnection),
        LimitedOperation.SignIn => (SignInsPerAddress, SignInsPerConnection),
        _ => (CallsPerAddress, CallsPerConnection),
    };

    /// <summary>The defaults, changed by whatever keys the "limits" section of <paramref name="configuration"/> sets.</summary>
    /// <exception cref="FormatException">A key holds no "count/seconds" text.</exception>
    public static ServerLimits Read(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var section = configuration.GetSection(Section);
        var defaults = new ServerLimits();
        RateLimit Read(string key, RateLimit fallback) => section[key] is { } text ? RateLimit.Parse(text) : fallback;
        return new ServerLimits
        {
            AccountsPerAddress = Read("accountsPerAddress", defaults.AccountsPerAddress),
            AccountsPerConnection = Read("accountsPerConnection", defaults.AccountsPerConnection),
            MailsPerAddress = Read("mailsPerAddress", defaults.MailsPerAddress),
            MailsPerConnection = Read("mailsPerConnection", defaults.MailsPerConnection),
            SignInsPerAddress = Read("signInsPerAddress", defaults.SignInsPerAddress),
            SignInsPerConnection = Read("signInsPerConnection", defaults.SignInsPerConnection),
            CallsPerAddress = Read("callsPerAddress", defaults.CallsPerAddress),
            CallsPerConnection = Read("callsPerConnection", defaults.CallsPerConnection),
        };
    }
}
