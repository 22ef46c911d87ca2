namespace Vantelo.Backend.Auth.Storage;

/// <summary>Durable storage of accounts, sessions and mail tokens.</summary>
/// <remarks>
/// Uniqueness of e-mails and social ids is the store's job: <see cref="Insert"/> and <see cref="Update"/> throw
/// <see cref="AccountConflictException"/> instead of storing a duplicate. Implementations must be safe to call from
/// several threads.
/// </remarks>
public interface IAccountStore
{
    AccountRecord? FindByUid(string uid);

    AccountRecord? FindByEmail(string normalizedEmail);

    AccountRecord? FindBySocialId(string socialId);

    void Insert(AccountRecord account);

    void Update(AccountRecord account);

    void AddSession(string tokenHash, string uid, long createdMs);

    /// <summary>The account id of a live session, or none.</summary>
    string? FindSession(string tokenHash);

    void RemoveSession(string tokenHash);

    /// <summary>Ends every session of an account except <paramref name="keepTokenHash"/>.</summary>
    void RemoveSessionsOf(string uid, string? keepTokenHash = null);

    void AddMailToken(MailTokenRecord token);

    MailTokenRecord? FindMailToken(string tokenHash);

    /// <summary>Removes a token and says whether it was still there, so only one caller can use it.</summary>
    bool ConsumeMailToken(string tokenHash);

    void RemoveMailTokensOf(string uid, MailTokenKind kind);
}
