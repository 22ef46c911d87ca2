namespace Vantelo.Server.Limits;

/// <summary>The requests that are limited per address and per connection.</summary>
public enum LimitedOperation
{
    /// <summary>A new account: a guest, or an e-mail registration.</summary>
    AccountCreation,

    /// <summary>A verification or password-reset mail.</summary>
    Mail,

    /// <summary>A sign-in attempt: e-mail and password, a social credential, or a log-in to the built-in social network.</summary>
    SignIn,

    /// <summary>A call of a server function.</summary>
    Call,
}
