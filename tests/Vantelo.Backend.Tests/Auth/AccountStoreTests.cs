/*
 * Checks what the SQLite account store keeps on disk and which writes it refuses. The first test
 * drives the store through a whole account service, closes it, scans the raw files, and then
 * reopens the same directory. The other tests call an in-memory store directly, because uniqueness
 * and single use need no files.
 */
using System.Text;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Storage;

namespace Vantelo.Backend.Tests.Auth;

public sealed class AccountStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("vantelo-accounts-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task Accounts_and_sessions_survive_a_reopen_and_no_secret_is_stored_in_the_clear()
    {
        string token;
        string uid;
        string mailCode;
        // Both are closed before the files are read. The harness also disposes the store it was
        // given, so the store is disposed twice and has to tolerate that.
        using (var store = SqliteAccountStore.Open(directory))
        using (var harness = new AuthHarness(store: store))
        {
            var session = await harness.Service.CreateUserWithEmailAsync("ann@example.test", "Correct-Horse-9");
            await harness.Service.SendEmailVerificationAsync(session.Token);
            (token, uid, mailCode) = (session.Token, session.User.Uid, harness.LastMailCode());
        }

        var bytes = ReadAll();
        foreach (var secret in new[] { "Correct-Horse-9", token, mailCode })
        {
            Assert.DoesNotContain(secret, bytes, StringComparison.Ordinal);
        }
        // Finding the hash shows that the scan reached the session data, so the absence checks
        // above did not pass on empty text.
        Assert.Contains(SecretToken.Hash(token), bytes, StringComparison.Ordinal);

        using var reopened = SqliteAccountStore.Open(directory);
        using var again = new AuthHarness(store: reopened);
        Assert.Equal(uid, (await again.Service.GetUserAsync(token)).Uid);
        // The mail code has to survive the reopen as well, or this call would throw.
        await again.Service.VerifyEmailAsync(mailCode);
    }

    [Fact]
    public void The_store_refuses_a_second_account_with_the_same_email_or_social_id()
    {
        using var store = SqliteAccountStore.OpenInMemory();
        store.Insert(new AccountRecord { Uid = "a", Email = "ann@example.test", SocialId = "1" });

        // Each refused record has a fresh uid and repeats just one field, so the conflict can only
        // come from that field.
        var email = Assert.Throws<AccountConflictException>(() => store.Insert(new AccountRecord { Uid = "b", Email = "ann@example.test" }));
        var social = Assert.Throws<AccountConflictException>(() => store.Insert(new AccountRecord { Uid = "c", SocialId = "1" }));

        Assert.Equal("email", email.Field);
        Assert.Equal("social_id", social.Field);
    }

    [Fact]
    public void A_mail_token_can_be_consumed_only_once()
    {
        using var store = SqliteAccountStore.OpenInMemory();
        store.AddMailToken(new MailTokenRecord("h", "a", MailTokenKind.VerifyEmail, "ann@example.test", 10));

        Assert.True(store.ConsumeMailToken("h"));
        Assert.False(store.ConsumeMailToken("h"));
        Assert.Null(store.FindMailToken("h"));
    }

    private string ReadAll()
    {
        var text = new StringBuilder();
        foreach (var file in Directory.GetFiles(directory))
        {
            // Latin-1 turns each byte into one character, so plain text inside a binary database
            // file stays searchable.
            text.Append(Encoding.Latin1.GetString(File.ReadAllBytes(file)));
        }
        return text.ToString();
    }
}
