namespace Vantelo.Backend.Store;

/// <summary>How the store runs: the failure it acts out, if any.</summary>
public sealed record StoreOptions
{
    /// <summary>The environment variable that provokes a failure: "initialize", "purchase" or "redeem".</summary>
    public const string FailureVariable = "VANTELO_STORE_FAILURE";

    /// <summary>The reason a provoked purchase failure reports.</summary>
    public const string DeclinedReason = "PaymentDeclined";

    public StoreFailure Failure { get; init; } = StoreFailure.None;

    /// <summary>The failure a setting names ("initialize", "purchase", "redeem", any case); none for an empty or unknown one.</summary>
    public static StoreFailure ParseFailure(string? text) =>
        Enum.TryParse<StoreFailure>(text?.Trim(), ignoreCase: true, out var failure) && Enum.IsDefined(failure) && !int.TryParse(text, out _)
            ? failure
            : StoreFailure.None;

    /// <summary>The options a settings value gives, the environment variable winning when it is set.</summary>
    public static StoreOptions From(string? setting, Func<string, string?>? environment = null)
    {
        var variable = (environment ?? Environment.GetEnvironmentVariable)(FailureVariable);
        return new StoreOptions { Failure = ParseFailure(string.IsNullOrWhiteSpace(variable) ? setting : variable) };
    }
}
