namespace Vantelo.Backend.Social;

/// <summary>Errors of the local social network.</summary>
public static class SocialMessages
{
    public const string InvalidToken = "Error validating access token: the session is invalid or has expired.";
    public const string UnknownPath = "Unsupported request: the path is not known.";
    public const string MissingPermission = "The access token lacks the permission this request needs.";
    public const string NotRecipient = "Only the recipient or the sender can delete this request.";
    public const string NoRecipients = "No recipients were chosen.";
    public const string NotAFriend = "Requests can only be sent to friends who may receive them.";

    public static string UnknownObject(string id) => "Unsupported get request. Object with ID '" + id + "' does not exist.";
}
