using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vantelo.Server.Hosting;

/// <summary>Issues and checks the signed, expiring access tokens that connections and file requests present.</summary>
/// <remarks>
/// A token is header.payload.signature, each part base64url; the signature is HMAC-SHA256 over "header.payload" with
/// a key of the server's own. Only the one header this signer writes is accepted, so no other algorithm (nor "none")
/// can be smuggled in. The key is made on first start and kept in the data directory, readable by the owner only.
/// </remarks>
public sealed class TokenSigner
{
    /// <summary>The key file in the data directory.</summary>
    public const string KeyFileName = "server.key";

    private const int KeyBytes = 32;
    private static readonly string Header = Base64Url("{\"alg\":\"HS256\",\"typ\":\"VT1\"}"u8);

    private readonly byte[] key;
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public TokenSigner(byte[] key, TimeProvider time, TimeSpan lifetime)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < KeyBytes)
        {
            throw new ArgumentException("The signing key must have at least " + KeyBytes + " bytes.", nameof(key));
        }
        this.key = key;
        this.time = time;
        this.lifetime = lifetime;
    }

    /// <summary>The signer over the key kept in <paramref name="dataDirectory"/>, creating the key on first use.</summary>
    public static TokenSigner Open(string dataDirectory, TimeProvider time, TimeSpan lifetime)
    {
        var path = Path.Combine(dataDirectory, KeyFileName);
        if (!File.Exists(path))
        {
            var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            try
            {
                using var stream = new FileStream(path, options);
                stream.Write(fresh);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first; use theirs.
            }
        }
        return new TokenSigner(File.ReadAllBytes(path), time, lifetime);
    }

    /// <summary>A token for <paramref name="uid"/> that expires after the configured lifetime.</summary>
    public string Issue(string uid, string? socialId = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(uid);
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("uid", uid);
            if (socialId is not null)
            {
                writer.WriteString("sid", socialId);
            }
            writer.WriteNumber("exp", expires);
            writer.WriteEndObject();
        }
        var body = Header + "." + Base64Url(stream.ToArray());
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The token's claims when its header, signature and expiry all check out; otherwise none.</summary>
    public AccessToken? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            return null;
        }
        var parts = token.Split('.');
        if (parts.Length != 3 || !string.Equals(parts[0], Header, StringComparison.Ordinal))
        {
            return null;
        }
        var signature = FromBase64Url(parts[2]);
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(parts[0] + "." + parts[1])))
        {
            return null;
        }
        var payload = FromBase64Url(parts[1]);
        if (payload is null)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            var uid = root.GetProperty("uid").GetString();
            var expires = DateTimeOffset.FromUnixTimeSeconds(root.GetProperty("exp").GetInt64());
            var socialId = root.TryGetProperty("sid", out var sid) ? sid.GetString() : null;
            if (string.IsNullOrEmpty(uid) || expires <= time.GetUtcNow())
            {
                return null;
            }
            return new AccessToken(uid, socialId, expires);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));

    private static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => string.Empty };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
