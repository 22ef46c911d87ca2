/*
 * Checks the file-backed session token store against a real temporary folder, removed after each
 * test: saving, loading, deleting, and the cases that count as signed out.
 */
using Vantelo.Client.Platform.Auth;

namespace Vantelo.Client.Tests.Platform;

public sealed class FileSessionTokenStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("vantelo-token-").FullName;

    /// <summary>
    /// The "nested" folder is not created beforehand, so Save has to create it.
    /// </summary>
    private string TokenFile => Path.Combine(directory, "nested", FileSessionTokenStore.SessionFileName);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_saved_token_loads_again_from_a_file_only_the_user_can_read_and_none_deletes_it()
    {
        var store = new FileSessionTokenStore(TokenFile);

        store.Save("token-1");
        // A second store instance proves the token comes from the file and not from memory.
        var loaded = new FileSessionTokenStore(TokenFile).Load();
        // Read before Save(null) deletes the file. Windows has no Unix modes, so the check is
        // skipped there.
        var mode = OperatingSystem.IsWindows() ? UnixFileMode.None : File.GetUnixFileMode(TokenFile);
        store.Save(null);

        Assert.Equal("token-1", loaded);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }
        Assert.False(File.Exists(TokenFile));
        Assert.Null(store.Load());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    public void An_empty_or_missing_file_means_nobody_is_signed_in(string content)
    {
        var store = new FileSessionTokenStore(TokenFile);
        // Covers the missing file; the rows then cover empty and whitespace-only content.
        Assert.Null(store.Load());
        Directory.CreateDirectory(Path.GetDirectoryName(TokenFile)!);
        File.WriteAllText(TokenFile, content);

        Assert.Null(store.Load());
    }
}
