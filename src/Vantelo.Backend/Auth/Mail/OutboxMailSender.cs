using System.Globalization;
using MimeKit;
using Vantelo.Backend.Disk;

namespace Vantelo.Backend.Auth.Mail;

/// <summary>Writes each mail as an .eml file into a folder, for machines without a mail server.</summary>
/// <remarks>Files appear whole (written beside, then renamed), so a reader never opens half a mail.</remarks>
public sealed class OutboxMailSender : IMailSender
{
    /// <summary>Name of the outbox folder inside the data directory.</summary>
    public const string FolderName = "outbox";

    private const string Extension = ".eml";
    private readonly TimeProvider time;
    private long sequence;

    public OutboxMailSender(string folder, TimeProvider time)
    {
        Folder = folder;
        this.time = time;
    }

    /// <summary>Where the mails go; the app can open it to show them.</summary>
    public string Folder { get; }

    /// <remarks>Writes synchronously and returns a finished task: an outbox is a local folder, not a network hop.</remarks>
    public Task SendAsync(MimeMessage message, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        // Mails carry reset codes: only the owner of the data directory may read them.
        PrivateData.CreateDirectory(Folder);
        var stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        var number = Interlocked.Increment(ref sequence).ToString("D4", CultureInfo.InvariantCulture);
        var name = stamp + "-" + number + "-" + Guid.NewGuid().ToString("N")[..8] + Extension;
        var final = Path.Combine(Folder, name);
        var temporary = final + ".part";
        using (var stream = new FileStream(temporary, PrivateData.CreateOptions(FileMode.CreateNew)))
        {
            message.WriteTo(stream, cancellationToken);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, final);
        return Task.CompletedTask;
    }
}
