namespace Vantelo.Protocol.Functions;

/// <summary>Why a function call failed.</summary>
public enum FunctionErrorCode
{
    NotFound = 1,
    InvalidArgument = 2,
    Unauthenticated = 3,
    PermissionDenied = 4,
    Internal = 5,

    /// <summary>The caller made too many calls; it may call again a little later.</summary>
    ResourceExhausted = 6,
}
