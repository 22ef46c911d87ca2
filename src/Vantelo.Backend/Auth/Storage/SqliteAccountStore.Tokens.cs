/*
 * Keeps sessions and mail tokens as rows keyed by token hash, using the connection and lock of the
 * account code. Plain writes go through Execute, while calls that need a result take the lock
 * themselves. Expiry is stored and returned but not compared here, so callers must check
 * ExpiresMs. FindMailToken leaves the row in place; ConsumeMailToken settles who may use it.
 */
namespace Vantelo.Backend.Auth.Storage;

public sealed partial class SqliteAccountStore
{
    public void AddSession(string tokenHash, string uid, long createdMs) =>
        Execute("INSERT INTO sessions (token_hash, uid, created_ms) VALUES ($h, $u, $c);", ("$h", tokenHash), ("$u", uid), ("$c", createdMs));

    public string? FindSession(string tokenHash)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT uid FROM sessions WHERE token_hash = $h;";
            command.Parameters.AddWithValue("$h", tokenHash);
            // ExecuteScalar gives null when no row matches, and the cast passes that on as no
            // session.
            return command.ExecuteScalar() as string;
        }
    }

    public void RemoveSession(string tokenHash) =>
        Execute("DELETE FROM sessions WHERE token_hash = $h;", ("$h", tokenHash));

    /// <summary>
    /// Comparing with SQL NULL is never true and would delete nothing, so a missing keep hash is
    /// replaced by a non-null text.
    /// </summary>
    public void RemoveSessionsOf(string uid, string? keepTokenHash = null) =>
        Execute("DELETE FROM sessions WHERE uid = $u AND token_hash <> $k;", ("$u", uid), ("$k", keepTokenHash ?? string.Empty));

    public void AddMailToken(MailTokenRecord token) =>
        Execute(
            "INSERT INTO mail_tokens (token_hash, uid, kind, email, expires_ms) VALUES ($h, $u, $k, $e, $x);",
            ("$h", token.TokenHash), ("$u", token.Uid), ("$k", (int)token.Kind), ("$e", token.Email), ("$x", token.ExpiresMs));

    public MailTokenRecord? FindMailToken(string tokenHash)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT uid, kind, email, expires_ms FROM mail_tokens WHERE token_hash = $h;";
            command.Parameters.AddWithValue("$h", tokenHash);
            using var reader = command.ExecuteReader();
            return reader.Read()
                ? new MailTokenRecord(tokenHash, reader.GetString(0), (MailTokenKind)reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3))
                : null;
        }
    }

    public bool ConsumeMailToken(string tokenHash)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM mail_tokens WHERE token_hash = $h;";
            command.Parameters.AddWithValue("$h", tokenHash);
            // The hash is the primary key, so the count is 1 or 0: of two callers with one token,
            // the first gets true, the second false.
            return command.ExecuteNonQuery() == 1;
        }
    }

    public void RemoveMailTokensOf(string uid, MailTokenKind kind) =>
        Execute("DELETE FROM mail_tokens WHERE uid = $u AND kind = $k;", ("$u", uid), ("$k", (int)kind));
}
