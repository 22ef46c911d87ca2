namespace Vantelo.Client.Challenges;

/// <summary>The challenge screens' part of the table: the challenge information, the hand result notice, the challenge result popup and recording the outcome.</summary>
/// <remarks>The table calls these at the moments its controller decides; the challenge screens fill and record them.</remarks>
public interface IChallengeTableViews
{
    /// <summary>Fills the challenge information popup (name, opponent, picture location, progress "3/10", prize).</summary>
    void InitChallengeInfo(string challengeName, string opponentDisplay, string? opponentPicUrl, string handText, long prize);

    /// <summary>Fills the result notice after a challenge hand.</summary>
    void SetResultNotification(double userScore, string opponentDisplay, bool canCompare, double opponentScore);

    /// <summary>Fills the challenge result popup.</summary>
    void InitChallengeCompletedPopup(string opponentDisplay, bool completed, long numHands, long tableSize, bool isUserWinner, double prize, double yourScore, double opponentScore);

    /// <summary>Records that the user saw the result of the challenge.</summary>
    void UpdatePopupShown(string challengeID);

    /// <summary>Records the challenge's winner (a display name, or "Tied").</summary>
    void SetChallengeWinner(string challengeID, string winner);
}
