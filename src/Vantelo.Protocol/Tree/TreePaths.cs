using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;

namespace Vantelo.Protocol.Tree;

/// <summary>The top-level branches of the game's tree by one name each; every location is declared in its area's paths class.</summary>
/// <remarks>
/// New code names the area's class (<see cref="TablePaths"/>, <see cref="PlayerPaths"/>, <see cref="LeaderboardPaths"/>).
/// The challenge branches and the server-time node are declared here until the challenges bring their own class.
/// </remarks>
public static class TreePaths
{
    public const string LatestVersionAndroid = TablePaths.LatestVersionAndroid;
    public const string Players = PlayerPaths.Players;
    public const string PlayersData = PlayerPaths.PlayersData;
    public const string LastActivePlayer = PlayerPaths.LastActivePlayer;
    public const string WaitingQ = TablePaths.WaitingQueue;
    public const string ChallengeQ = "ChallengeQ";
    public const string BecomeProQ = "BecomeProQ";
    public const string ActivePlayers = TablePaths.ActivePlayers;
    public const string Tables = TablePaths.Tables;
    public const string Timestamp = "Timestamp";
    public const string NLHHands = TablePaths.NlhHands;
    public const string ChalProHands = "ChalProHands";
    public const string Challenges = "Challenges";
    public const string NLHHandScoreCounts = TablePaths.NlhHandScoreCounts;
    public const string BestNLHPlayers = TablePaths.BestNlhPlayers;
    public const string LeaderboardNew = LeaderboardPaths.PlayerBoards;
    public const string Leaderboard = LeaderboardPaths.ServerBoards;
}
