/*
 * Maps account records to rows of one SQLite table and back, over a single connection that stays
 * open from construction to disposal. Open and OpenInMemory are the ways in: both go through the
 * private constructor, which opens the connection and creates missing tables before a caller gets
 * the object. The lookups differ only in the column they hand to FindAccount, and Insert and
 * Update only in the SQL they hand to WriteAccount. These helpers and Execute take the same lock
 * for the whole life of their command, so a row is fully read before another thread can use the
 * connection.
 */
using Microsoft.Data.Sqlite;
using Vantelo.Backend.Disk;

namespace Vantelo.Backend.Auth.Storage;

/// <summary>Accounts, sessions and mail tokens in a SQLite file (WAL, synchronous writes).</summary>
/// <remarks>One connection guarded by a lock: account operations are rare and short, and this keeps them serial.</remarks>
public sealed partial class SqliteAccountStore : IAccountStore, IDisposable
{
    /// <summary>File name of the store inside the data directory.</summary>
    public const string FileName = "accounts.db";

    /// <summary>
    /// Runs at each open, so every statement must tolerate existing objects. IF NOT EXISTS leaves
    /// an existing table as it is: a column added here does not reach files created earlier. SQLite
    /// lets a UNIQUE column hold many NULLs, so any number of guests can have no e-mail or social
    /// id while real values stay unique.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            email TEXT UNIQUE,
            email_verified INTEGER NOT NULL,
            password_hash TEXT,
            social_id TEXT UNIQUE,
            social_name TEXT,
            social_email TEXT,
            created_ms INTEGER NOT NULL,
            failed_logins INTEGER NOT NULL,
            last_failed_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_uid ON sessions(uid);
        CREATE TABLE IF NOT EXISTS mail_tokens (
            token_hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL,
            kind INTEGER NOT NULL,
            email TEXT NOT NULL,
            expires_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS mail_tokens_uid ON mail_tokens(uid, kind);
        """;

    /// <summary>
    /// The order is a contract: FindAccount reads these columns by position, 0 for uid up to 10 for
    /// last_failed_ms, and the VALUES list in Insert follows the same order. Change all three
    /// together.
    /// </summary>
    private const string AccountColumns =
        "uid, display_name, email, email_verified, password_hash, social_id, social_name, social_email, created_ms, failed_logins, last_failed_ms";

    private readonly SqliteConnection connection;
    private readonly Lock gate = new();

    /// <summary>
    /// The journal mode is remembered in the database file, but the synchronous setting belongs to
    /// the connection and has to be set at each open. An in-memory database has no file to journal,
    /// so it skips both.
    /// </summary>
    private SqliteAccountStore(string connectionString, bool onDisk)
    {
        connection = new SqliteConnection(connectionString);
        connection.Open();
        if (onDisk)
        {
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=FULL;");
        }
        Execute(Schema);
    }

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>.</summary>
    public static SqliteAccountStore Open(string directory)
    {
        PrivateData.CreateDirectory(directory);
        var file = Path.Combine(directory, FileName);
        if (!File.Exists(file))
        {
            // Made private before SQLite opens it: its journal files take the mode of the database file.
            try
            {
                using (new FileStream(file, PrivateData.CreateOptions(FileMode.CreateNew, FileShare.ReadWrite)))
                {
                }
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another process made it first.
            }
        }
        // Opening the empty file made above works because SQLite treats a zero-length file as a
        // new database. Without pooling, disposing the connection really closes the file instead
        // of keeping its handle for reuse.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        return new SqliteAccountStore(builder.ToString(), onDisk: true);
    }

    /// <summary>A store that lives as long as this object, for tests and throw-away backends.</summary>
    public static SqliteAccountStore OpenInMemory() => new("Data Source=:memory:", onDisk: false);

    public AccountRecord? FindByUid(string uid) => FindAccount("uid", uid);

    public AccountRecord? FindByEmail(string normalizedEmail) => FindAccount("email", normalizedEmail);

    public AccountRecord? FindBySocialId(string socialId) => FindAccount("social_id", socialId);

    public void Insert(AccountRecord account) =>
        WriteAccount("INSERT INTO accounts (" + AccountColumns + ") VALUES ($uid, $display_name, $email, $email_verified, "
            + "$password_hash, $social_id, $social_name, $social_email, $created_ms, $failed_logins, $last_failed_ms);", account);

    /// <summary>
    /// Overwrites every column but the uid, so pass a complete record, such as a changed copy of
    /// one just read; a property left at its default replaces the stored value. A uid without a row
    /// changes nothing and raises no error.
    /// </summary>
    public void Update(AccountRecord account) =>
        WriteAccount("UPDATE accounts SET display_name=$display_name, email=$email, email_verified=$email_verified, "
            + "password_hash=$password_hash, social_id=$social_id, social_name=$social_name, social_email=$social_email, "
            + "created_ms=$created_ms, failed_logins=$failed_logins, last_failed_ms=$last_failed_ms WHERE uid=$uid;", account);

    /// <summary>
    /// Taking the lock lets a running operation finish before the connection closes. For an
    /// in-memory store this also discards the data.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }

    /// <summary>
    /// Returns null when no row matches. The columns passed in are the primary key or UNIQUE, so
    /// there is at most one row to read.
    /// </summary>
    private AccountRecord? FindAccount(string column, string value)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            // The column name comes from this class only; the value is always a parameter.
            command.CommandText = "SELECT " + AccountColumns + " FROM accounts WHERE " + column + " = $value;";
            command.Parameters.AddWithValue("$value", value);
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }
            return new AccountRecord
            {
                Uid = reader.GetString(0),
                DisplayName = reader.GetString(1),
                Email = reader.IsDBNull(2) ? null : reader.GetString(2),
                EmailVerified = reader.GetInt64(3) != 0,
                PasswordHash = reader.IsDBNull(4) ? null : reader.GetString(4),
                SocialId = reader.IsDBNull(5) ? null : reader.GetString(5),
                SocialName = reader.IsDBNull(6) ? null : reader.GetString(6),
                SocialEmail = reader.IsDBNull(7) ? null : reader.GetString(7),
                CreatedMs = reader.GetInt64(8),
                FailedLogins = (int)reader.GetInt64(9),
                LastFailedMs = reader.GetInt64(10),
            };
        }
    }

    /// <summary>
    /// Binds one parameter set for both statements, so their SQL must use exactly these names.
    /// Optional fields go in as DBNull because the SQLite provider rejects a parameter whose value
    /// is a plain null.
    /// </summary>
    private void WriteAccount(string sql, AccountRecord account)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$uid", account.Uid);
            command.Parameters.AddWithValue("$display_name", account.DisplayName);
            command.Parameters.AddWithValue("$email", (object?)account.Email ?? DBNull.Value);
            command.Parameters.AddWithValue("$email_verified", account.EmailVerified ? 1 : 0);
            command.Parameters.AddWithValue("$password_hash", (object?)account.PasswordHash ?? DBNull.Value);
            command.Parameters.AddWithValue("$social_id", (object?)account.SocialId ?? DBNull.Value);
            command.Parameters.AddWithValue("$social_name", (object?)account.SocialName ?? DBNull.Value);
            command.Parameters.AddWithValue("$social_email", (object?)account.SocialEmail ?? DBNull.Value);
            command.Parameters.AddWithValue("$created_ms", account.CreatedMs);
            command.Parameters.AddWithValue("$failed_logins", account.FailedLogins);
            command.Parameters.AddWithValue("$last_failed_ms", account.LastFailedMs);
            try
            {
                command.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                // SQLite names the column in its message, for example "UNIQUE constraint failed:
                // accounts.social_id", which gives "social_id"; a clash on accounts.email gives
                // "email". Other SQLite errors do not pass the filter and reach the caller
                // unchanged.
                throw new AccountConflictException(e.Message.Contains("social_id", StringComparison.Ordinal) ? "social_id" : "email");
            }
        }
    }

    /// <summary>
    /// Runs SQL whose result is not needed; the text may hold several statements, as Schema does.
    /// Pass DBNull.Value for a missing value, not null.
    /// </summary>
    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                command.Parameters.AddWithValue(name, value);
            }
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// SQLite's primary result code for a constraint violation. The extended code for UNIQUE, 2067,
    /// carries it in its low byte (8 * 256 + 19), and SqliteErrorCode reports the primary one.
    /// </summary>
    private const int SqliteConstraint = 19;
}
