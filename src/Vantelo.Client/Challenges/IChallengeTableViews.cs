namespace Vantelo.Client.Challenges;

/// <summary>The challenge views of the table: the challenge information, the hand result notice and the challenge result popup.</summary>
/// <remarks>The table calls these at the moments its controller decides; the settlement records the outcome itself.</remarks>
public interface IChallengeTableViews
{
    /// <summary>Fills the challenge information popup (name, opponent, picture location, progress "3/10", prize).</summary>
    void InitChallengeInfo(string challengeName, string opponentDisplay, string? opponentPicUrl, string handText, long prize);

    /// <summary>Fills the result notice after a challenge hand.</summary>
    void SetResultNotification(double userScore, string opponentDisplay, bool canCompare, double opponentScore);

    /// <summary>Fills the challenge result popup.</summary>
    void InitChallengeCompletedPopup(string opponentDisplay, bool completed, long numHands, long tableSize, bool isUserWinner, double prize, double yourScore, double opponentScore);
}
