using Vantelo.Client.State;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Hands the challenge picked in a list to the challenge details and to the router.</summary>
public static class ChallengeSelection
{
    public static void Select(ChallengeButtonManager row, GameState.ChallengeLoadedFrom from)
    {
        ArgumentNullException.ThrowIfNull(row);
        ChallengeData.challengeID = row.ChallengeID;
        ChallengeData.challengeName = row.ChallengeName;
        GameState.challengeID = row.ChallengeID;
        GameState.challengeName = row.ChallengeName;
        GameState.challengeTSize = row.TSize;
        GameState.challengeNumHands = row.NumHands;
        GameState.challengeLoadedFrom = from;
    }
}
