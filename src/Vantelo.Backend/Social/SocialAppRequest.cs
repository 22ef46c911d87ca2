namespace Vantelo.Backend.Social;

/// <summary>One invitation from one person to another, waiting until the recipient deletes it.</summary>
/// <param name="Data">What the sending app put into the request (the inviter's account id).</param>
public sealed record SocialAppRequest(string Id, string Message, string Data, string FromId, string ToId, long CreatedMs);
