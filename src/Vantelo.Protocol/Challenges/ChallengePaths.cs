using Vantelo.Protocol.Players;

namespace Vantelo.Protocol.Challenges;

/// <summary>The tree locations of challenges and Become-Pro practice: queues, branches, records and indexes.</summary>
public static class ChallengePaths
{
    public const string ChallengeQueue = "ChallengeQ";
    public const string BecomeProQueue = "BecomeProQ";

    /// <summary>The branch under `ActivePlayers` and `Tables` of challenge tables.</summary>
    public const string ChallengesBranch = "Challenges";

    /// <summary>The branch under `ActivePlayers` and `Tables` of practice tables.</summary>
    public const string BecomeProBranch = "BecomePro";

    public const string ProHands = "ChalProHands";
    public const string Challenges = "Challenges";
    public const string PlayersData = PlayerPaths.PlayersData;
    public const string Players = PlayerPaths.Players;
    public const string BecomeProCount = PlayerDataKeys.BecomeProCount;
    public const string LastActivePlayer = PlayerPaths.LastActivePlayer;

    /// <summary>Practice hands after which a player becomes a pro.</summary>
    public const long ProAfterHands = 100;

    public static string ChallengeQueueOf(string uid) => $"{ChallengeQueue}/{uid}";

    public static string BecomeProQueueOf(string uid) => $"{BecomeProQueue}/{uid}";

    /// <summary>A player's play of a recorded hand, `ChalProHands/&lt;handID&gt;/&lt;uid&gt;`.</summary>
    public static string ProHand(string handId, string uid) => $"{ProHands}/{handId}/{uid}";

    /// <summary>A player's index entry of a recorded hand, `PlayersData/&lt;uid&gt;/ChalProHands/&lt;handID&gt;`.</summary>
    public static string PlayerProHand(string uid, string handId) => $"{PlayersData}/{uid}/{ProHands}/{handId}";

    public static string PlayerProHands(string uid) => $"{PlayersData}/{uid}/{ProHands}";

    /// <summary>A player's index entry of a challenge, `PlayersData/&lt;uid&gt;/Challenges/&lt;challengeID&gt;`.</summary>
    public static string PlayerChallenge(string uid, string challengeId) => $"{PlayersData}/{uid}/{Challenges}/{challengeId}";

    public static string Challenge(string challengeId) => $"{Challenges}/{challengeId}";

    /// <summary>A player's index of challenges, `PlayersData/&lt;uid&gt;/Challenges`.</summary>
    public static string PlayerChallenges(string uid) => $"{PlayersData}/{uid}/{Challenges}";

    public static string ProFlag(string uid) => $"{Players}/{uid}/{PlayerProfile.ProKey}";

    public static string BecomeProCountOf(string uid) => $"{PlayersData}/{uid}/{BecomeProCount}";
}
