using System.Security.Cryptography;
using System.Text.Json;
using Vantelo.Backend.Disk;

namespace Vantelo.Client.InProcess;

/// <summary>The secrets this machine keeps for the people of its own social network, so each of them logs in with one click.</summary>
/// <remarks>
/// The embedded network lives in the player's own data directory: whoever can use this machine's account is every one
/// of its people. Each person still gets a secret of his own, made at his first login here from a cryptographic
/// source and kept in a file only the owner can read, so the network itself never lets anybody in without one.
/// </remarks>
public sealed class MachineSocialSecrets
{
    /// <summary>Name of the file inside the data directory.</summary>
    public const string FileName = "social-secrets.json";

    private readonly string? file;
    private readonly Lock gate = new();
    private readonly Dictionary<string, string> secrets;

    /// <param name="file">Where the secrets are kept; none keeps them in memory (tests).</param>
    public MachineSocialSecrets(string? file = null)
    {
        this.file = file;
        secrets = Load(file);
    }

    /// <summary>The secret of <paramref name="personId"/> on this machine, made and kept at his first login.</summary>
    public string SecretOf(string personId)
    {
        lock (gate)
        {
            if (!secrets.TryGetValue(personId, out var secret))
            {
                secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
                secrets[personId] = secret;
                Save();
            }
            return secret;
        }
    }

    private static Dictionary<string, string> Load(string? file)
    {
        if (file is null || !File.Exists(file))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? new(StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            File.Move(file, file + ".damaged", overwrite: true);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void Save()
    {
        if (file is null)
        {
            return;
        }
        PrivateData.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        // Written through to the disk before the login that sets the secret: a secret the network holds but this
        // machine lost would shut its person out for good.
        var temporary = file + ".part";
        File.Delete(temporary);
        using (var stream = new FileStream(temporary, PrivateData.CreateOptions(FileMode.Create)))
        {
            JsonSerializer.Serialize(stream, secrets);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, file, overwrite: true);
    }
}
