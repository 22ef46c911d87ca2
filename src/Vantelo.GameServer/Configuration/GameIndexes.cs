using Vantelo.Backend.TreeDb;

namespace Vantelo.GameServer.Configuration;

/// <summary>The indexes behind every ordered read of the game, kept from the first write so no query ever scans.</summary>
public static class GameIndexes
{
    public static IReadOnlyList<TreeIndexDefinition> Table { get; } =
    [
        new("Tables/$/$/GamePlay", "index"),
        new("Tables/$/$/Chat", "timestamp"),
        new("PlayersData/$/NLHHands", "timestamp"),
        new("PlayersData/$/NLHHands", "score"),
        new("PlayersData/$/ChalProHands", "gametype"),
        // createChallenge counts a player's challenges still in play.
        new("PlayersData/$/Challenges", "status"),
        new("Players", "pro"),
        // searchByNick looks players up by their nickname.
        new("Players", "nick"),
        new("LeaderboardNew/$", "score"),
        // The rewards popup claims the reward credits still open (a reply lost on the way, a window closed meanwhile).
        new("Credits/$", "claimed"),
        new("Leaderboard/AllTime", "score"),
        new("Leaderboard/AllTime", "fuid"),
    ];
}
