namespace Vantelo.Protocol.Players;

/// <summary>The tree locations of a player's records: the public profile, the private record and the last active pros.</summary>
public static class PlayerPaths
{
    /// <summary>Public profiles, `Players/&lt;uid&gt;` (<see cref="PlayerProfile"/>).</summary>
    public const string Players = "Players";

    /// <summary>Private records, `PlayersData/&lt;uid&gt;` (<see cref="PlayerDataKeys"/>).</summary>
    public const string PlayersData = "PlayersData";

    public const string LastActivePlayer = "LastActivePlayer";

    public static string Profile(string uid) => $"{Players}/{uid}";

    public static string Data(string uid) => $"{PlayersData}/{uid}";

    /// <summary>The player's index of stored NLH hands, `PlayersData/&lt;uid&gt;/NLHHands`.</summary>
    public static string Hands(string uid) => $"{PlayersData}/{uid}/{PlayerDataKeys.NlhHands}";
}
