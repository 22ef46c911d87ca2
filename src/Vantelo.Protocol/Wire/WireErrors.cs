namespace Vantelo.Protocol.Wire;

/// <summary>The error kinds ("c") of database and connection errors; account and function errors carry their own kinds.</summary>
public static class WireErrors
{
    public const string PermissionDenied = "permission-denied";
    public const string Invalid = "invalid";
    public const string Offline = "offline";
    public const string Internal = "internal";
    public const string InvalidToken = "invalid-token";
    public const string Version = "version";

    /// <summary>A limited request (sign-ins, mails, new accounts, calls) beyond what the address or connection may make.</summary>
    public const string TooManyRequests = "too-many-requests";

    /// <summary>The message of a refused operation, as the in-process database words it.</summary>
    public const string PermissionDeniedMessage = "Permission denied";
    public const string InternalMessage = "Internal error.";
    public const string InvalidTokenMessage = "The access token is invalid or has expired.";
}
