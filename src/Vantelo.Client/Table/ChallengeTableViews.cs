/*
 * Forwards challenge data to the three views handed to the constructor, so code that knows only
 * IChallengeTableViews can fill them. Nothing is checked, converted or stored on the way; the
 * properties expose the same instances the methods write to.
 */
using Vantelo.Client.Challenges;
using Vantelo.Client.TableView.Notifications;

namespace Vantelo.Client.Table;

/// <summary>The table screen's own challenge views: the information popup, the result banner and the result popup.</summary>
public sealed class ChallengeTableViews(ChallengeInfoPopup info, ResultNotification result, ChallengeCompletedPopup completed) : IChallengeTableViews
{
    public ChallengeInfoPopup Info => info;

    public ResultNotification Result => result;

    public ChallengeCompletedPopup Completed => completed;

    public void InitChallengeInfo(string challengeName, string opponentDisplay, string? opponentPicUrl, string handText, long prize) =>
        info.Init(challengeName, opponentDisplay, opponentPicUrl, handText, prize);

    public void SetResultNotification(double userScore, string opponentDisplay, bool canCompare, double opponentScore) =>
        result.SetResultNotification(userScore, opponentDisplay, canCompare, opponentScore);

    /// <summary>
    /// Neighbouring arguments share a type (numHands and tableSize, prize and the two scores), so a
    /// swapped pair would still compile and show wrong figures.
    /// </summary>
    public void InitChallengeCompletedPopup(string opponentDisplay, bool decided, long numHands, long tableSize, bool isUserWinner, double prize, double yourScore, double opponentScore) =>
        completed.Init(opponentDisplay, decided, numHands, tableSize, isUserWinner, prize, yourScore, opponentScore);
}
