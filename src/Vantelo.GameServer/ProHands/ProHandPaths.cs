using Vantelo.GameServer.Storage;

namespace Vantelo.GameServer.ProHands;

/// <summary>Where the game server keeps recorded pro hands, the practice pools and the journal of their records; clients never read them.</summary>
public static class ProHandPaths
{
    /// <summary>`&lt;handID&gt;` → <see cref="ProHand"/>.</summary>
    public const string Hands = ServerPaths.Root + "/ProHands";

    /// <summary>`&lt;size&gt;/&lt;handID&gt;` → {"pro": uid, "score": the pro's score}: the hands practice tables deal.</summary>
    public const string Pools = ServerPaths.Root + "/ProHandPools";

    /// <summary>`&lt;uid&gt;/&lt;handID&gt;` → challenge id: the hands a player's challenges will deal him, which no other table may deal him first.</summary>
    public const string Reserved = ServerPaths.Root + "/ReservedHands";

    public static string ReservedFor(string uid, string handId) => $"{Reserved}/{uid}/{handId}";

    /// <summary>When the house pros were seeded.</summary>
    public const string HouseSeeded = ServerPaths.Root + "/HouseProsSeeded";

    public static string Hand(string handId) => $"{Hands}/{handId}";

    public static string PoolOf(int size) => $"{Pools}/{size.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public static string PoolEntry(int size, string handId) => $"{PoolOf(size)}/{handId}";
}
