namespace Vantelo.Client.Platform.Auth;

/// <summary>An e-mail and password credential; held only for the one call it is made for.</summary>
public sealed record EmailPasswordCredential(string Email, string Password) : Credential
{
    /// <inheritdoc />
    public override string ToString() => "EmailPasswordCredential { Email = " + Email + " }";
}
