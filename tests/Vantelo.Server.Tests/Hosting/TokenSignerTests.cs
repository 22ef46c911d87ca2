/*
 * Checks that signed tokens are accepted only with the right key, unaltered and before their
 * expiry. Tokens are issued and verified by TokenSigner under a fake clock, so expiry is reached
 * by advancing time. The key file tests use temporary directories, and the forgery tests alter a
 * token that was valid when issued.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Server.Hosting;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Hosting;

public sealed class TokenSignerTests
{
    private readonly FakeTimeProvider time = new(TreeDbHarness.Start);

    [Fact]
    public void A_token_speaks_for_its_user_until_it_expires()
    {
        using var directory = new TempDirectory("vantelo-key");
        var signer = TokenSigner.Open(directory.Path, time, TimeSpan.FromMinutes(10));
        var token = signer.Issue("u1", "fb1");
        Assert.Equal(("u1", "fb1"), (signer.Verify(token)!.Uid, signer.Verify(token)!.SocialId));
        time.Advance(TimeSpan.FromMinutes(9));
        Assert.NotNull(signer.Verify(token));
        // This reaches exactly ten minutes: the expiry moment itself is already too late.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Null(signer.Verify(token));
    }

    [Fact]
    public void The_key_is_made_once_per_data_directory_kept_private_and_never_shared()
    {
        using var first = new TempDirectory("vantelo-key");
        using var second = new TempDirectory("vantelo-key");
        var token = TokenSigner.Open(first.Path, time, TimeSpan.FromHours(1)).Issue("u1");
        // A second signer opened on the same directory must read the stored key; making a new one
        // would void the tokens already issued.
        Assert.NotNull(TokenSigner.Open(first.Path, time, TimeSpan.FromHours(1)).Verify(token));
        Assert.Null(TokenSigner.Open(second.Path, time, TimeSpan.FromHours(1)).Verify(token));
        var file = Path.Combine(first.Path, TokenSigner.KeyFileName);
        Assert.Equal(32, File.ReadAllBytes(file).Length);
        // Unix file modes cannot be read on Windows, so the owner-only check runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    /// <summary>
    /// Each entry turns a valid token into a bad one; the label is shown if that forgery is
    /// accepted.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Forgeries => new()
    {
        { "payload changed", t => Replace(t, 1, "{\"uid\":\"admin\",\"exp\":99999999999}") },
        { "algorithm none, no signature", t => Encode("{\"alg\":\"none\",\"typ\":\"VT1\"}") + "." + t.Split('.')[1] + "." },
        { "another algorithm named", t => Replace(t, 0, "{\"alg\":\"HS512\",\"typ\":\"VT1\"}") },
        { "signature cut", t => t[..^4] },
        { "not a token", _ => "garbage" },
        { "empty", _ => string.Empty },
        { "extra part", t => t + ".x" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Forged_tokens_are_refused(string because, Func<string, string> forge)
    {
        var signer = new TokenSigner(new byte[32], time, TimeSpan.FromHours(1));
        Assert.True(signer.Verify(forge(signer.Issue("u1"))) is null, because);
    }

    /// <summary>
    /// Swaps one dot-separated part, 0 for the header or 1 for the payload, and keeps the old
    /// signature, which then no longer matches the content.
    /// </summary>
    private static string Replace(string token, int part, string json)
    {
        var parts = token.Split('.');
        parts[part] = Encode(json);
        return string.Join('.', parts);
    }

    /// <summary>
    /// Base64url without padding: "a" would be YQ== and becomes YQ. The forged part is thus well
    /// formed, and is not refused merely for its encoding.
    /// </summary>
    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
