/*
 * Wires an AuthService to collaborators that a test can steer or inspect: it moves Time, issues
 * identities through Social, reads accounts from Store and mails from the outbox folder. Each
 * harness owns its own temporary folder, so it must be disposed.
 */
using Microsoft.Extensions.Time.Testing;
using MimeKit;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;

namespace Vantelo.Backend.Tests.Auth;

/// <summary>An account service on a fake clock, an in-memory store, a temporary outbox and a scripted social network.</summary>
public sealed class AuthHarness : IDisposable
{
    /// <summary>
    /// Options passed in replace the defaults as a whole, including the fast hashing and the link
    /// page. A store passed in is disposed together with the harness.
    /// </summary>
    public AuthHarness(AuthOptions? options = null, IAccountStore? store = null)
    {
        // The full name is needed because the Directory property hides the System.IO class here.
        Directory = System.IO.Directory.CreateTempSubdirectory("vantelo-auth-").FullName;
        Store = store ?? SqliteAccountStore.OpenInMemory();
        Outbox = new OutboxMailSender(Path.Combine(Directory, OutboxMailSender.FolderName), Time);
        Service = new AuthService(Store, Outbox, Social, Time, options ?? new AuthOptions { PasswordHashing = PasswordHashOptions.Fast, ActionLinkBase = () => "https://poker.example.test/auth/action" });
    }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));

    public FakeSocialVerifier Social { get; } = new();

    public string Directory { get; }

    public IAccountStore Store { get; }

    public OutboxMailSender Outbox { get; }

    public AuthService Service { get; }

    /// <summary>The mails written so far, oldest first.</summary>
    public IReadOnlyList<MimeMessage> Mails =>
        System.IO.Directory.Exists(Outbox.Folder)
            ? System.IO.Directory.GetFiles(Outbox.Folder, "*.eml").Order(StringComparer.Ordinal).Select(f => MimeMessage.Load(f)).ToList()
            : [];

    /// <summary>The code written in the newest mail.</summary>
    public string LastMailCode()
    {
        const string marker = "enter this code in the game: ";
        // At least one mail must have been written, otherwise the index throws.
        var text = Mails[^1].TextBody ?? string.Empty;
        var start = text.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        return text[start..].Split('\n')[0].Trim();
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        // The store is disposed first, then the folder goes with all mails in it.
        System.IO.Directory.Delete(Directory, recursive: true);
    }
}
