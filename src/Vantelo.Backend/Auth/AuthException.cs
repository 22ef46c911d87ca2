using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

/// <summary>A refused or failed account operation, carrying its kind and the message shown to the player.</summary>
public sealed class AuthException : Exception
{
    public AuthException(AuthErrorKind kind, string message)
        : base(message)
    {
        Kind = kind;
    }

    /// <summary>What went wrong.</summary>
    public AuthErrorKind Kind { get; }

    /// <summary>The numeric code of <see cref="Kind"/>.</summary>
    public int Code => (int)Kind;
}
