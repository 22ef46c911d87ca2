using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

/// <summary>An e-mail address and password.</summary>
public sealed record EmailPasswordCredential(string Email, string Password) : AuthCredential
{
    /// <inheritdoc />
    public override string ProviderId => AuthProviderIds.Password;

    /// <inheritdoc />
    public override string ToString() => "EmailPasswordCredential { Email = " + Email + " }";
}
