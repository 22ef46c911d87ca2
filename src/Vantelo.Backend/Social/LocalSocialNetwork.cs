using System.Text.Json;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Disk;

namespace Vantelo.Backend.Social;

/// <summary>A small social network that lives beside the backend, so every social feature works offline.</summary>
/// <remarks>
/// It is seeded with a few people and friendships (<see cref="SocialSeed"/>), issues access tokens at login, answers
/// the graph requests the game makes, keeps app requests until their recipient deletes them, and paints pictures.
/// Its state (secrets and logins as hashes, app users, requests) is kept in a JSON file when one is given.
/// Each person proves himself with a secret of his own, which his first login sets (at least
/// <see cref="MinimumSecretLength"/> characters); an unknown id and a wrong secret are refused alike, so a login
/// tells nobody who is on the network. Access tokens are 256 random bits, bound to the person who logged in.
/// <code>
/// var social = new LocalSocialNetwork(time, Path.Combine(dataDir, LocalSocialNetwork.FileName));
/// var login = social.LogIn("100001", "my own secret", ["public_profile", "email"]);
/// var me = social.Get(login.Token, "/me/");   // {"id":"100001","name":"Ada Lindqvist"}
/// </code>
/// </remarks>
public sealed partial class LocalSocialNetwork : ISocialTokenVerifier
{
    /// <summary>Name of the state file inside the data directory.</summary>
    public const string FileName = "social.json";

    /// <summary>The recipient filter that offers only friends who do not use the app yet.</summary>
    public const string AppNonUsersFilter = "app_non_users";

    public const string EmailPermission = "email";
    public const string PublicProfilePermission = "public_profile";

    /// <summary>Shortest secret a first login may set.</summary>
    public const int MinimumSecretLength = 8;

    /// <summary>Longest secret accepted, so a login cannot be made to hash megabytes.</summary>
    public const int MaximumSecretLength = 256;

    /// <summary>How long a login lasts.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    private static readonly JsonSerializerOptions FileJson = new() { WriteIndented = true };

    private readonly TimeProvider time;
    private readonly string? stateFile;
    private readonly Lock gate = new();
    private readonly SocialState state;
    private readonly PasswordHasher hasher;

    /// <param name="hashing">How secrets are hashed; none uses the service's standard work factors.</param>
    public LocalSocialNetwork(TimeProvider time, string? stateFile = null, PasswordHashOptions? hashing = null)
    {
        this.time = time;
        this.stateFile = stateFile;
        state = Load(stateFile) ?? SocialState.Seeded();
        state.Secrets ??= [];
        hasher = new PasswordHasher(hashing ?? PasswordHashOptions.Owasp);
    }

    /// <summary>Everybody on the network, for the embedded desktop's "pick who you are" dialog; never served to a connection.</summary>
    public IReadOnlyList<SocialPerson> People
    {
        get
        {
            lock (gate)
            {
                return [.. state.People];
            }
        }
    }

    public SocialPerson? Find(string id)
    {
        lock (gate)
        {
            return state.People.Find(p => p.Id == id);
        }
    }

    public IReadOnlyList<SocialPerson> FriendsOf(string id)
    {
        lock (gate)
        {
            return FriendsOfLocked(id);
        }
    }

    /// <summary>Whether the person has logged in to the app at least once.</summary>
    public bool IsAppUser(string id)
    {
        lock (gate)
        {
            return state.AppUsers.Contains(id);
        }
    }

    /// <summary>Whether <paramref name="personId"/> has set his secret (logged in at least once since secrets exist).</summary>
    public bool HasSecret(string personId)
    {
        lock (gate)
        {
            return state.Secrets.ContainsKey(personId);
        }
    }

    /// <summary>Logs <paramref name="personId"/> in to the app with the permissions asked for, if <paramref name="secret"/> is his.</summary>
    /// <remarks>
    /// A person without a secret yet sets it with this login. A secret shorter than <see cref="MinimumSecretLength"/>
    /// is refused before anybody is looked up (no stored secret is that short), so the answer says nothing about the id.
    /// </remarks>
    /// <exception cref="ArgumentException">The id and secret do not match, or the secret is too short or long; the message says which.</exception>
    public SocialAccessToken LogIn(string personId, string secret, IEnumerable<string> permissions)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        personId ??= string.Empty;
        secret ??= string.Empty;
        if (secret.Length < MinimumSecretLength)
        {
            throw new ArgumentException(SocialMessages.SecretTooShort);
        }
        if (secret.Length > MaximumSecretLength)
        {
            throw new ArgumentException(SocialMessages.SecretTooLong);
        }
        string? stored;
        bool known;
        lock (gate)
        {
            known = state.People.Exists(p => p.Id == personId);
            state.Secrets.TryGetValue(personId, out stored);
        }
        // Hashed outside the lock: a login costs tens of milliseconds, and the other network calls need not wait.
        // An unknown id costs the same hash as a known one, so timing does not tell them apart either.
        string? fresh = null;
        if (!known)
        {
            hasher.VerifyAgainstNobody(secret);
            throw new ArgumentException(SocialMessages.WrongSecret);
        }
        if (stored is null)
        {
            fresh = hasher.Hash(secret);
        }
        else if (!hasher.Verify(secret, stored))
        {
            throw new ArgumentException(SocialMessages.WrongSecret);
        }
        lock (gate)
        {
            if (fresh is not null && !state.Secrets.TryAdd(personId, fresh))
            {
                // Two first logins at once: the one that set the secret first wins; this one must match it.
                if (!hasher.Verify(secret, state.Secrets[personId]))
                {
                    throw new ArgumentException(SocialMessages.WrongSecret);
                }
            }
            var granted = permissions.Where(p => p is PublicProfilePermission or EmailPermission).Distinct().ToList();
            var token = SecretToken.Create();
            var expires = NowMs() + (long)TokenLifetime.TotalMilliseconds;
            state.Tokens[SecretToken.Hash(token)] = new SocialState.StoredToken(personId, granted, expires);
            if (!state.AppUsers.Contains(personId))
            {
                state.AppUsers.Add(personId);
            }
            Save();
            return new SocialAccessToken(token, personId, granted, expires);
        }
    }

    /// <summary>The login behind <paramref name="token"/> while it is valid, else none.</summary>
    public SocialAccessToken? Resume(string token)
    {
        lock (gate)
        {
            return Lookup(token) is { } stored ? new SocialAccessToken(token, stored.PersonId, stored.Permissions, stored.ExpiresMs) : null;
        }
    }

    public void LogOut(string token)
    {
        lock (gate)
        {
            if (!string.IsNullOrEmpty(token) && state.Tokens.Remove(SecretToken.Hash(token)))
            {
                Save();
            }
        }
    }

    /// <inheritdoc />
    public SocialIdentity? Verify(string accessToken)
    {
        lock (gate)
        {
            if (Lookup(accessToken) is not { } stored || state.People.Find(p => p.Id == stored.PersonId) is not { } person)
            {
                return null;
            }
            return new SocialIdentity(person.Id, person.Name, stored.Permissions.Contains(EmailPermission) ? person.Email : null);
        }
    }

    private SocialState.StoredToken? Lookup(string? token)
    {
        if (string.IsNullOrEmpty(token) || !state.Tokens.TryGetValue(SecretToken.Hash(token), out var stored))
        {
            return null;
        }
        return NowMs() < stored.ExpiresMs ? stored : null;
    }

    private List<SocialPerson> FriendsOfLocked(string id)
    {
        var ids = state.Friendships
            .Where(f => f[0] == id || f[1] == id)
            .Select(f => f[0] == id ? f[1] : f[0])
            .ToHashSet(StringComparer.Ordinal);
        return state.People.Where(p => ids.Contains(p.Id)).ToList();
    }

    private long NowMs() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static SocialState? Load(string? file)
    {
        if (file is null || !File.Exists(file))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<SocialState>(File.ReadAllText(file), FileJson);
        }
        catch (JsonException)
        {
            // A damaged file must not keep the game from starting: keep it for inspection and start from the seed.
            File.Move(file, file + ".damaged", overwrite: true);
            return null;
        }
    }

    private void Save()
    {
        if (stateFile is null)
        {
            return;
        }
        PrivateData.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(stateFile))!);
        var temporary = stateFile + ".part";
        File.Delete(temporary);
        PrivateData.WriteAllText(temporary, JsonSerializer.Serialize(state, FileJson));
        File.Move(temporary, stateFile, overwrite: true);
    }
}
