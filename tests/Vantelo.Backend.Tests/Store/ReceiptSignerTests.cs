/*
 * Checks the two inputs that store purchases rest on: the signing key and the configured failure.
 * The first test signs a receipt, opens the same key directory a second time and expects the new
 * signer to accept it, while another user or a key from another directory must not. The second
 * test passes StoreOptions.From a setting and a substitute environment lookup, and compares the
 * failure that comes out.
 */
using Vantelo.Backend.Store;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.Store;

/// <summary>The receipt key: made on first use, kept private, the same for every later start, and the only key that checks its receipts.</summary>
public sealed class ReceiptSignerTests
{
    [Fact]
    public void The_key_is_made_once_kept_to_its_owner_and_checks_receipts_signed_before_a_restart()
    {
        using var directory = new TempDirectory("vantelo-store-key");
        var first = ReceiptSigner.Open(directory.Path);
        var receipt = new StoreReceipt("r1", "coin_2000", 1000, first.Sign("r1", "u1", "coin_2000", 1000));
        var key = File.ReadAllBytes(Path.Combine(directory.Path, ReceiptSigner.KeyFileName));

        // The second signer shares only the directory with the first, so it can accept the receipt
        // only by taking up the stored key.
        var second = ReceiptSigner.Open(directory.Path);

        Assert.True(second.Verify(receipt, "u1"));
        Assert.False(second.Verify(receipt, "u2"));
        Assert.Equal(key, File.ReadAllBytes(Path.Combine(directory.Path, ReceiptSigner.KeyFileName)));
        Assert.True(key.Length >= 32);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(directory.Path, ReceiptSigner.KeyFileName)));
        }

        using var other = new TempDirectory("vantelo-store-key");
        Assert.False(ReceiptSigner.Open(other.Path).Verify(receipt, "u1"));
    }

    [Theory]
    [InlineData(null, null, StoreFailure.None)]
    [InlineData("purchase", null, StoreFailure.Purchase)]
    [InlineData("Initialize", null, StoreFailure.Initialize)]
    [InlineData(" redeem ", null, StoreFailure.Redeem)]
    [InlineData("purchase", "redeem", StoreFailure.Redeem)]
    [InlineData(null, "purchase", StoreFailure.Purchase)]
    [InlineData("2", null, StoreFailure.None)]
    [InlineData("everything", null, StoreFailure.None)]
    public void A_failure_is_provoked_from_the_settings_or_the_environment_which_wins(string? setting, string? variable, StoreFailure expected)
    {
        // The lookup answers to FailureVariable alone. A digit such as "2" must give None,
        // although plain enum parsing would accept numbers.
        var options = StoreOptions.From(setting, name => name == StoreOptions.FailureVariable ? variable : null);
        Assert.Equal(expected, options.Failure);
    }
}
