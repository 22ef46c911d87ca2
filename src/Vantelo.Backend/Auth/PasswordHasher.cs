using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Konscious.Security.Cryptography;

namespace Vantelo.Backend.Auth;

/// <summary>Hashes and checks passwords with Argon2id, stored as self-describing PHC strings.</summary>
/// <remarks>
/// The stored form is <c>$argon2id$v=19$m=..,t=..,p=..$salt$hash</c> (base64 without padding), so hashes made
/// with older parameters still verify and can be upgraded at the next successful sign-in.
/// </remarks>
public sealed class PasswordHasher
{
    private const string Prefix = "$argon2id$v=19$";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly PasswordHashOptions options;
    private readonly Lazy<string> dummyHash;

    public PasswordHasher(PasswordHashOptions options)
    {
        this.options = options;
        dummyHash = new Lazy<string>(() => Hash("not a password of anybody"));
    }

    /// <summary>A fresh salted hash of <paramref name="password"/>.</summary>
    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Compute(password, salt, options.MemoryKiB, options.Iterations, options.Parallelism);
        return Prefix
            + "m=" + options.MemoryKiB.ToString(CultureInfo.InvariantCulture)
            + ",t=" + options.Iterations.ToString(CultureInfo.InvariantCulture)
            + ",p=" + options.Parallelism.ToString(CultureInfo.InvariantCulture)
            + "$" + Encode(salt) + "$" + Encode(hash);
    }

    /// <summary>Whether <paramref name="password"/> matches <paramref name="stored"/>; false for malformed hashes.</summary>
    public bool Verify(string password, string stored)
    {
        if (!TryParse(stored, out var memory, out var iterations, out var parallelism, out var salt, out var expected))
        {
            return false;
        }
        var actual = Compute(password, salt, memory, iterations, parallelism);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Spends the same work as a real check, so a missing account answers no faster than a wrong password.</summary>
    public void VerifyAgainstNobody(string password) => Verify(password, dummyHash.Value);

    /// <summary>Whether <paramref name="stored"/> was made with other parameters than the current ones.</summary>
    public bool NeedsRehash(string stored) =>
        !TryParse(stored, out var memory, out var iterations, out var parallelism, out _, out _)
        || memory != options.MemoryKiB || iterations != options.Iterations || parallelism != options.Parallelism;

    private static byte[] Compute(string password, byte[] salt, int memory, int iterations, int parallelism)
    {
        using var argon = new Argon2id(Encoding.UTF8.GetBytes(password))
        {
            Salt = salt,
            MemorySize = memory,
            Iterations = iterations,
            DegreeOfParallelism = parallelism,
        };
        return argon.GetBytes(HashBytes);
    }

    private static bool TryParse(string stored, out int memory, out int iterations, out int parallelism, out byte[] salt, out byte[] hash)
    {
        memory = iterations = parallelism = 0;
        salt = hash = [];
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }
        var parts = stored[Prefix.Length..].Split('$');
        if (parts.Length != 3)
        {
            return false;
        }
        var settings = parts[0].Split(',');
        if (settings.Length != 3
            || !TryReadSetting(settings[0], "m=", out memory)
            || !TryReadSetting(settings[1], "t=", out iterations)
            || !TryReadSetting(settings[2], "p=", out parallelism)
            || memory < 8 * parallelism || iterations < 1 || parallelism < 1)
        {
            return false;
        }
        try
        {
            salt = Decode(parts[1]);
            hash = Decode(parts[2]);
        }
        catch (FormatException)
        {
            return false;
        }
        return salt.Length > 0 && hash.Length > 0;
    }

    private static bool TryReadSetting(string text, string name, out int value)
    {
        value = 0;
        return text.StartsWith(name, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(name.Length), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=');

    private static byte[] Decode(string text)
    {
        var padded = text + new string('=', (4 - (text.Length % 4)) % 4);
        return Convert.FromBase64String(padded);
    }
}
