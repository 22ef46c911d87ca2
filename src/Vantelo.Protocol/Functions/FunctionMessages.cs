namespace Vantelo.Protocol.Functions;

/// <summary>Texts of refused server-function calls, the same whichever adapter carried the call.</summary>
public static class FunctionMessages
{
    public const string NotFound = "Function not found.";
    public const string Unauthenticated = "The function must be called while signed in.";
    public const string InvalidRequest = "The request must be a map.";
    public const string Internal = "Internal error.";
    public const string TooManyCalls = "Too many calls. Wait a little and try again.";
}
