namespace Vantelo.Protocol.Wire;

/// <summary>The social-network operations of a "social" frame (its path) and their argument and reply names.</summary>
/// <remarks>Lists travel as maps keyed "0", "1", ...; a picture travels as base64 text.</remarks>
public static class WireSocial
{
    public const string Frame = "social";

    public const string People = "people";
    public const string LogIn = "log-in";
    public const string Resume = "resume";
    public const string LogOut = "log-out";
    public const string GraphGet = "graph-get";
    public const string GraphDelete = "graph-delete";
    public const string Candidates = "candidates";
    public const string SendRequest = "send-request";

    public const string Token = "token";
    public const string Person = "person";
    public const string Secret = "secret";
    public const string Permissions = "permissions";
    public const string Query = "query";
    public const string Filters = "filters";
    public const string Message = "message";
    public const string Title = "title";
    public const string Data = "data";
    public const string Recipients = "recipients";

    public const string Id = "id";
    public const string Name = "name";
    public const string UserId = "userId";
    public const string Error = "error";
    public const string Raw = "raw";
    public const string Picture = "picture";
}
