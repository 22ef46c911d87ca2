/*
 * Holds tree locations as constants in the form TreePath.ToString gives: slash-separated, with no
 * leading slash. Being const, they are copied into calling assemblies at compile time, so those
 * need rebuilding after a change here.
 */
namespace Vantelo.Protocol.Tree;

/// <summary>Names of the top-level branches and fixed locations of the game's tree.</summary>
public static class TreePaths
{
    /// <summary>
    /// Has two segments, so TreePath.Parse gives it Depth 2; the other constants here have one.
    /// </summary>
    public const string LatestVersionAndroid = "LatestVersion/Android";
    public const string Players = "Players";
    public const string PlayersData = "PlayersData";
    public const string LastActivePlayer = "LastActivePlayer";
    public const string WaitingQ = "WaitingQ";
    public const string ChallengeQ = "ChallengeQ";
    public const string BecomeProQ = "BecomeProQ";
    public const string ActivePlayers = "ActivePlayers";
    public const string Tables = "Tables";
    public const string Timestamp = "Timestamp";
    public const string NLHHands = "NLHHands";
    public const string ChalProHands = "ChalProHands";
    public const string Challenges = "Challenges";
    public const string NLHHandScoreCounts = "NLHHandScoreCounts";
    public const string BestNLHPlayers = "BestNLHPlayers";
    public const string LeaderboardNew = "LeaderboardNew";
    public const string Leaderboard = "Leaderboard";
}
