using System.Security.Cryptography;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Social;

namespace Vantelo.Client.Accounts;

/// <summary>The account, social-network and file-store clients the sign-in and profile code reaches, wired by the app or a test.</summary>
public static class AccountPorts
{
    /// <summary>The backend's account service.</summary>
    public static IAuthClient? Auth { get; set; }

    /// <summary>The social network's client.</summary>
    public static ISocialClient? Social { get; set; }

    /// <summary>The file store for profile pictures.</summary>
    public static IFileStoreClient? Files { get; set; }

    /// <summary>Where the embedded backend writes its mails when no mail server is configured; none when mails go out for real.</summary>
    public static string? OutboxFolder { get; set; }

    /// <summary>Picks an index in [0, count); the picture cache evicts with it. Tests make it predictable.</summary>
    public static Func<int, int> PickIndex { get; set; } = static count => RandomNumberGenerator.GetInt32(count);

    internal static IAuthClient RequireAuth() => Auth ?? throw new InvalidOperationException("No account service is wired.");

    internal static ISocialClient RequireSocial() => Social ?? throw new InvalidOperationException("No social network is wired.");

    internal static IFileStoreClient RequireFiles() => Files ?? throw new InvalidOperationException("No file store is wired.");

    /// <summary>Forgets every port, for tests.</summary>
    public static void Reset()
    {
        Auth = null;
        Social = null;
        Files = null;
        OutboxFolder = null;
        PickIndex = static count => RandomNumberGenerator.GetInt32(count);
    }
}
