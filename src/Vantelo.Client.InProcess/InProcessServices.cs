using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Backend.Disk;
using Vantelo.Backend.Files;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Push;
using Vantelo.Backend.Social;

namespace Vantelo.Client.InProcess;

/// <summary>The embedded backend's accounts, file store, functions, push and social network over one data directory.</summary>
/// <remarks>
/// Layout of the data directory: "accounts.db", "outbox/" (mails, when no SMTP server is configured), "files/" and
/// "social.json". The tree database lives beside them and is opened on its own. The folder and everything in it is
/// kept to its owner (0700 folders, 0600 files).
/// </remarks>
public sealed class InProcessServices : IDisposable
{
    private readonly SqliteAccountStore accounts;

    private InProcessServices(SqliteAccountStore accounts, AuthService auth, LocalSocialNetwork social, FileStore files, string? outbox)
    {
        this.accounts = accounts;
        Auth = auth;
        Social = social;
        Files = files;
        OutboxFolder = outbox;
    }

    public AuthService Auth { get; }

    public LocalSocialNetwork Social { get; }

    public FileStore Files { get; }

    public FunctionRegistry Functions { get; } = new();

    public PushService Push { get; } = new();

    /// <summary>Where mails are written when no SMTP server is configured; none when mails go out by SMTP.</summary>
    public string? OutboxFolder { get; }

    /// <summary>Opens (or creates) the services in <paramref name="dataDirectory"/>.</summary>
    /// <param name="smtp">Where to send mails; none writes them to the outbox folder.</param>
    public static InProcessServices Open(string dataDirectory, TimeProvider time, SmtpSettings? smtp = null, AuthOptions? options = null)
    {
        PrivateData.CreateDirectory(dataDirectory);
        var accounts = SqliteAccountStore.Open(dataDirectory);
        var social = new LocalSocialNetwork(time, Path.Combine(dataDirectory, LocalSocialNetwork.FileName), options?.PasswordHashing);
        var mail = SmtpSettingsReader.CreateSender(smtp, dataDirectory, time);
        var auth = new AuthService(accounts, mail, social, time, options);
        var files = new FileStore(Path.Combine(dataDirectory, FileStore.FolderName));
        // The tree database is opened before the services and lives in the same folder: this covers its files too.
        PrivateData.Secure(dataDirectory);
        return new InProcessServices(accounts, auth, social, files, (mail as OutboxMailSender)?.Folder);
    }

    public void Dispose() => accounts.Dispose();
}
