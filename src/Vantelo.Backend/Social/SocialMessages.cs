/*
 * Holds the texts the social network's errors carry, as compile-time constants except for the one
 * that must quote an id.
 */
namespace Vantelo.Backend.Social;

/// <summary>Errors of the local social network.</summary>
public static class SocialMessages
{
    /// <summary>
    /// Names id and secret together, so the reader is not told which of the two was wrong.
    /// </summary>
    public const string WrongSecret = "This social id and secret do not match. Check both and try again.";
    /// <summary>
    /// The 8 is plain text here, tied to no constant, so a changed minimum must be edited in this
    /// sentence too.
    /// </summary>
    public const string SecretTooShort = "A secret has at least 8 characters. The first login sets yours: it protects your social account from then on.";
    public const string SecretTooLong = "The secret may have at most 256 characters.";
    public const string NobodyListed = "The social network lists nobody: log in with your social id and secret.";
    public const string Off = "The built-in social network is not offered on this server.";
    public const string InvalidToken = "The social login is not valid any more. Log in again.";
    public const string UnknownPath = "The social network does not answer this request.";
    public const string MissingPermission = "The access token lacks the permission this request needs.";
    public const string NotRecipient = "Only the recipient or the sender can delete this request.";
    public const string NoRecipients = "No recipients were chosen.";
    public const string NotAFriend = "Requests can only be sent to friends who may receive them.";

    /// <summary>
    /// Joins the id in unchanged: "42" reads as '42', and null, which concatenation treats as
    /// empty, leaves ''.
    /// </summary>
    public static string UnknownObject(string id) => "Nobody and nothing with the id '" + id + "' is on the network.";
}
