using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;

namespace Vantelo.Protocol.Table;

/// <summary>The tree locations of live NLH tables, their queues and what the server stores after each hand.</summary>
public static class TablePaths
{
    public const string WaitingQueue = "WaitingQ";
    public const string ActivePlayers = "ActivePlayers";
    public const string Tables = "Tables";
    public const string GamePlay = "GamePlay";
    public const string SeatStreams = "Table";
    public const string UserAction = "UserAction";
    public const string Chat = "Chat";
    public const string NlhHands = "NLHHands";
    public const string PlayersData = PlayerPaths.PlayersData;
    public const string Balance = PlayerDataKeys.Balance;
    public const string NlhCount = PlayerDataKeys.NlhCount;
    public const string NlhHandScoreCounts = "NLHHandScoreCounts";
    public const string BestNlhPlayers = "BestNLHPlayers";
    public const string LeaderboardAllTime = LeaderboardPaths.ServerAllTime;
    public const string LeaderboardNewWeekly = LeaderboardPaths.PlayerWeekly;
    public const string LeaderboardNewDaily = LeaderboardPaths.PlayerDaily;
    public const string LatestVersionAndroid = "LatestVersion/Android";

    /// <summary>Where the server notes the deals each player has finished, with his seat on each; only the server and the access rules read it.</summary>
    public const string FinishedDeals = "GameServerData/FinishedDeals";

    /// <summary>The branch names of the three NLH table sizes.</summary>
    public const string Tables2P = "Tables2P";
    public const string Tables6P = "Tables6P";
    public const string Tables9P = "Tables9P";

    /// <summary>The branch of an NLH table size ("Tables" + size + "P"), or null for a size that has no tables.</summary>
    public static string? BranchOf(long tableSize) => tableSize switch
    {
        2 => Tables2P,
        6 => Tables6P,
        9 => Tables9P,
        _ => null,
    };

    public static string Queue(string uid) => $"{WaitingQueue}/{uid}";

    public static string ActivePlayer(string branch, string uid) => $"{ActivePlayers}/{branch}/{uid}";

    public static string Table(string branch, string table) => $"{Tables}/{branch}/{table}";

    public static string GamePlayOf(string branch, string table) => $"{Table(branch, table)}/{GamePlay}";

    public static string SeatStream(string branch, string table, string uid) => $"{Table(branch, table)}/{SeatStreams}/{uid}";

    public static string UserActionsOf(string branch, string table) => $"{Table(branch, table)}/{UserAction}";

    public static string UserActions(string branch, string table, string uid) => $"{UserActionsOf(branch, table)}/{uid}";

    public static string NlhHand(string txnId) => $"{NlhHands}/{txnId}";

    public static string PlayerNlhHand(string uid, string handId) => $"{PlayersData}/{uid}/{NlhHands}/{handId}";

    public static string PlayerNlhCount(string uid) => $"{PlayersData}/{uid}/{NlhCount}";

    /// <summary>A hand id followed directly by a seat id names one position of one recorded hand.</summary>
    public static string HandSeatId(string handId, string seat) => handId + seat;

    /// <summary>The hand id of a <c>handSeatID</c> (the seat id "s1" to "s9" taken off its end), or null when it has no seat id.</summary>
    public static string? HandIdOfPosition(string handSeatId) =>
        handSeatId is { Length: > 2 } && handSeatId[^2] == 's' && handSeatId[^1] is >= '1' and <= '9' ? handSeatId[..^2] : null;

    /// <summary>The note that <paramref name="uid"/> finished the deal <paramref name="handId"/>: his seat id on it.</summary>
    public static string FinishedDeal(string uid, string handId) => $"{FinishedDeals}/{uid}/{handId}";

    public static string ScoreCounts(string handSeatId) => $"{NlhHandScoreCounts}/{handSeatId}";

    public static string BestPlayers(string handSeatId) => $"{BestNlhPlayers}/{handSeatId}";
}
