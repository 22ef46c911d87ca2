namespace Vantelo.Protocol.Leaderboards;

/// <summary>The tree locations of the leaderboards: the boards players add their scores to and the server's all-time totals.</summary>
public static class LeaderboardPaths
{
    /// <summary>The boards each player adds his own scores to, `LeaderboardNew/&lt;board&gt;/&lt;uid&gt;`.</summary>
    public const string PlayerBoards = "LeaderboardNew";

    /// <summary>The boards the server keeps, `Leaderboard/AllTime/&lt;uid&gt;`.</summary>
    public const string ServerBoards = "Leaderboard";

    public const string AllTime = "AllTime";
    public const string Weekly = "Weekly";
    public const string Daily = "Daily";

    public const string PlayerWeekly = PlayerBoards + "/" + Weekly;
    public const string PlayerDaily = PlayerBoards + "/" + Daily;
    public const string ServerAllTime = ServerBoards + "/" + AllTime;

    public static string Entry(string board, string uid) => $"{PlayerBoards}/{board}/{uid}";

    public static string ServerAllTimeEntry(string uid) => $"{ServerAllTime}/{uid}";
}
