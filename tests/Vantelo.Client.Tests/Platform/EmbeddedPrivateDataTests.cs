/*
 * Checks that a tree database and the account services sharing one data directory leave no entry
 * that DataDirectoryModes reports as loose. The first pass starts from a new directory. Each pass
 * ends by loosening the directory and everything in it, so the second succeeds only if opening
 * existing data tightens it again.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.Auth;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.InProcess;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Client.Tests.Platform;

public sealed class EmbeddedPrivateDataTests
{
    [Fact]
    public async Task The_embedded_data_directory_is_kept_to_its_owner_when_made_and_when_an_open_one_is_opened_again()
    {
        using var directory = new TempDirectory("vantelo-private");
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        var options = new AuthOptions { PasswordHashing = PasswordHashOptions.Fast };
        for (var start = 0; start < 2; start++)
        {
            using (var tree = TreeDatabase.Open(directory.Path, time))
            using (var services = InProcessServices.Open(directory.Path, time, options: options))
            {
                // Accounts from the first pass are still on disk, so the address differs by pass:
                // ann0, then ann1.
                var session = await services.Auth.CreateUserWithEmailAsync("ann" + start + "@example.test", "secret12");
                await services.Auth.SendEmailVerificationAsync(session.Token);
                tree.Server.Set("Players/" + session.User.Uid + "/nick", TreeValue.Of("ann" + start));
                Assert.Equal([], DataDirectoryModes.Loose(directory.Path));
            }
            foreach (var path in Directory.GetFileSystemEntries(directory.Path, "*", SearchOption.AllDirectories).Append(directory.Path))
            {
                DataDirectoryModes.Loosen(path);
            }
        }
        // Keeps the check from passing over a directory without account data.
        Assert.Contains("accounts.db", DataDirectoryModes.Files(directory.Path));
    }
}
