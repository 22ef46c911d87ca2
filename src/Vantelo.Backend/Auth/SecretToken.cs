using System.Security.Cryptography;
using System.Text;

namespace Vantelo.Backend.Auth;

/// <summary>Random bearer tokens and the hashes under which the service stores them.</summary>
public static class SecretToken
{
    private const int TokenBytes = 32;

    /// <summary>A new unguessable token, URL-safe.</summary>
    public static string Create()
    {
        var bytes = RandomNumberGenerator.GetBytes(TokenBytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The stored form of <paramref name="token"/>: its SHA-256 in lower-case hex.</summary>
    /// <remarks>Tokens carry 256 random bits, so a fast unsalted hash is enough to make a stolen table useless.</remarks>
    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
