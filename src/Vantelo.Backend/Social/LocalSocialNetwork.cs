using System.Text.Json;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Disk;

namespace Vantelo.Backend.Social;

/// <summary>A small social network that lives beside the backend, so every social feature works offline.</summary>
/// <remarks>
/// It is seeded with a few people and friendships (<see cref="SocialSeed"/>), issues access tokens at login, answers
/// the graph requests the game makes, keeps app requests until their recipient deletes them, and paints pictures.
/// Its state (logins as token hashes, app users, requests) is kept in a JSON file when one is given.
/// <code>
/// var social = new LocalSocialNetwork(time, Path.Combine(dataDir, LocalSocialNetwork.FileName));
/// var login = social.LogIn("100001", ["public_profile", "email"]);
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

    /// <summary>How long a login lasts.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    private static readonly JsonSerializerOptions FileJson = new() { WriteIndented = true };

    private readonly TimeProvider time;
    private readonly string? stateFile;
    private readonly Lock gate = new();
    private readonly SocialState state;

    public LocalSocialNetwork(TimeProvider time, string? stateFile = null)
    {
        this.time = time;
        this.stateFile = stateFile;
        state = Load(stateFile) ?? SocialState.Seeded();
    }

    /// <summary>Everybody on the network, for the "pick who you are" dialog.</summary>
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

    /// <summary>Logs <paramref name="personId"/> in to the app with the permissions asked for.</summary>
    public SocialAccessToken LogIn(string personId, IEnumerable<string> permissions)
    {
        lock (gate)
        {
            if (state.People.Find(p => p.Id == personId) is null)
            {
                throw new ArgumentException(SocialMessages.UnknownObject(personId), nameof(personId));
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
