namespace Vantelo.Backend.Auth.Storage;

/// <summary>A mailed token, kept only as its hash, with its account, purpose and expiry.</summary>
/// <param name="Email">The address the mail went to; a verification counts only while the account still has it.</param>
public sealed record MailTokenRecord(string TokenHash, string Uid, MailTokenKind Kind, string Email, long ExpiresMs);
