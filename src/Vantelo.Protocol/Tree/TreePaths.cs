namespace Vantelo.Protocol.Tree;

/// <summary>The fixed locations of the game's tree that belong to no feature's area: the published build code and the server-time node.</summary>
/// <remarks>Every other location is declared once, in its area's paths class (`TablePaths`, `PlayerPaths`, `LeaderboardPaths`, `ChallengePaths`).</remarks>
public static class TreePaths
{
    public const string LatestVersionAndroid = "LatestVersion/Android";
    public const string Timestamp = "Timestamp";
}
