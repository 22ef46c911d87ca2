/*
 * Checks password hashing with cheap parameters so that the tests stay fast. A stored hash carries
 * its own parameters and salt, which lets Verify work after the configured cost has changed, while
 * NeedsRehash tells when to replace the hash.
 */
using Vantelo.Backend.Auth;

namespace Vantelo.Backend.Tests.Auth;

public sealed class PasswordHasherTests
{
    private readonly PasswordHasher hasher = new(PasswordHashOptions.Fast);

    [Fact]
    public void Hashes_are_salted_argon2id_strings_that_verify_only_the_right_password()
    {
        var first = hasher.Hash("secret1");
        var second = hasher.Hash("secret1");

        Assert.StartsWith("$argon2id$v=19$m=64,t=1,p=1$", first, StringComparison.Ordinal);
        // The salt is random, so equal passwords give different strings and have to be compared
        // through Verify.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("secret1", first, StringComparison.Ordinal);
        Assert.True(hasher.Verify("secret1", first));
        Assert.False(hasher.Verify("secret2", first));
    }

    /// <summary>
    /// The later rows each break one part: a missing parameter, a memory value that is no number,
    /// invalid Base64, and less memory than Argon2 allows. A damaged hash must give false, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain-text")]
    [InlineData("$argon2id$v=19$m=64,t=1$c2FsdA$aGFzaA")]
    [InlineData("$argon2id$v=19$m=x,t=1,p=1$c2FsdA$aGFzaA")]
    [InlineData("$argon2id$v=19$m=64,t=1,p=1$!!$aGFzaA")]
    [InlineData("$argon2id$v=19$m=4,t=1,p=1$c2FsdA$aGFzaA")]
    public void Malformed_stored_hashes_never_verify(string stored)
    {
        Assert.False(hasher.Verify("anything", stored));
        Assert.True(hasher.NeedsRehash(stored));
    }

    [Fact]
    public void Hashes_made_with_other_parameters_still_verify_and_ask_for_a_rehash()
    {
        var old = new PasswordHasher(new PasswordHashOptions(128, 1, 1)).Hash("secret1");

        Assert.True(hasher.Verify("secret1", old));
        Assert.True(hasher.NeedsRehash(old));
        Assert.False(hasher.NeedsRehash(hasher.Hash("secret1")));
    }

    [Fact]
    public void The_default_cost_is_the_owasp_recommendation()
    {
        // In order: memory in KiB, passes and lanes.
        Assert.Equal(new PasswordHashOptions(19456, 2, 1), new AuthOptions().PasswordHashing);
    }
}
