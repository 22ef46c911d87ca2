namespace Vantelo.Client.Challenges;

/// <summary>The challenge chosen in a list, handed to the challenge details.</summary>
public static class ChallengeData
{
    public static string? challengeID;
    public static string? challengeName;

    /// <summary>Puts every field back to its initial value (tests; nothing in the game calls it).</summary>
    public static void Reset()
    {
        challengeID = null;
        challengeName = null;
    }
}
