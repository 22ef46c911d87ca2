namespace Vantelo.Backend.Auth;

/// <summary>A signed-in user and the opaque token that proves it on later calls.</summary>
/// <remarks>The token is a secret: the service keeps only its hash; the client keeps it in its token file.</remarks>
public sealed record AuthSession(AuthUser User, string Token)
{
    /// <inheritdoc />
    public override string ToString() => "AuthSession { Uid = " + User.Uid + " }";
}
