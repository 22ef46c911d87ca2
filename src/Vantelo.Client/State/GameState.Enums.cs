namespace Vantelo.Client.State;

public static partial class GameState
{
    /// <summary>The mode of the table screen.</summary>
    public enum GameType
    {
        NLH = 0,
        CHALLENGES = 1,
        BECOME_PRO = 2,
    }

    /// <summary>Where the open challenge was picked.</summary>
    public enum ChallengeLoadedFrom
    {
        CHALLENGES = 0,
        BECOMEPRO = 1,
    }

    /// <summary>What the review screen replays.</summary>
    public enum ReviewType
    {
        PRO_HAND_FROM_TABLE = 0,
        PRO_HAND_FROM_LOBBY = 1,
        TOP_NLH_HAND = 2,
        VANTELO_STATS_LAST_HANDS = 3,
        VANTELO_STATS_BEST_WINS = 4,
        VANTELO_STATS_WORST_HANDS = 5,
        UNSET = 6,
    }

    /// <summary>What the compare screen puts side by side.</summary>
    public enum CompareType
    {
        FROM_CHALLENGE_DETAILS = 0,
        IN_BTW_CHALLENGE_PLAY = 1,
        VANTELO_STATS_LAST_HANDS = 2,
        VANTELO_STATS_BEST_WINS = 3,
        VANTELO_STATS_WORST_HANDS = 4,
        UNSET = 5,
    }

    /// <summary>Which list of the statistics dashboard a hand row belongs to.</summary>
    public enum VanteloStatsList
    {
        LAST_HANDS = 0,
        BEST_WINS = 1,
        WORST_HANDS = 2,
    }
}
