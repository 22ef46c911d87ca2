/*
 * Stands in for the lobby and the challenge views, so that routing tests can see what was asked of
 * them. Both recorders only append a line of text to their Calls list, in the order of the calls,
 * and the tests compare those lines word for word. A change to the text of an entry therefore has
 * to be made in the tests as well.
 */
using Vantelo.Client.Challenges;
using Vantelo.Client.State;

namespace Vantelo.Client.Tests.Routing;

/// <summary>A lobby that records which panel the router asked it to show.</summary>
internal sealed class RecordingLobby : AppState.ILobbyDisplay
{
    /// <summary>
    /// Repeated calls are kept, so comparing the whole list also shows that no other panel was
    /// asked for.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void DisplayChallengeMenu() => Calls.Add(nameof(DisplayChallengeMenu));

    public void DisplayLastBeomeProHands() => Calls.Add(nameof(DisplayLastBeomeProHands));

    public void DisplayReviewHandsPopup() => Calls.Add(nameof(DisplayReviewHandsPopup));

    public void DisplayCompareHandsPopupChallengeMenu() => Calls.Add(nameof(DisplayCompareHandsPopupChallengeMenu));

    public void DisplayCompareHandsPopupBecomePro() => Calls.Add(nameof(DisplayCompareHandsPopupBecomePro));

    public void DisplayTopNLHHands() => Calls.Add(nameof(DisplayTopNLHHands));

    public void DisplayVanteloStatsLastHands() => Calls.Add(nameof(DisplayVanteloStatsLastHands));

    public void DisplayVanteloStatsBestWins() => Calls.Add(nameof(DisplayVanteloStatsBestWins));

    public void DisplayVanteloStatsWorstHands() => Calls.Add(nameof(DisplayVanteloStatsWorstHands));

    public void OpenShop() => Calls.Add(nameof(OpenShop));
}

/// <summary>The challenge screens' side of the table, recording what the table asked of them.</summary>
internal sealed class RecordingChallengeViews : IChallengeTableViews
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The picture address is left out of the entry, so a test cannot check it here.
    /// </summary>
    public void InitChallengeInfo(string challengeName, string opponentDisplay, string? opponentPicUrl, string handText, long prize) =>
        Calls.Add($"info {challengeName} {opponentDisplay} {handText} {prize}");

    public void SetResultNotification(double userScore, string opponentDisplay, bool canCompare, double opponentScore) =>
        Calls.Add($"result {userScore} {opponentDisplay} {canCompare} {opponentScore}");

    /// <summary>
    /// Leaves out numHands and tableSize. A won challenge reads "completed Pro Bob True True 1000
    /// 20 12.5": completed, won, prize, own score, opponent's score.
    /// </summary>
    public void InitChallengeCompletedPopup(string opponentDisplay, bool completed, long numHands, long tableSize, bool isUserWinner, double prize, double yourScore, double opponentScore) =>
        Calls.Add($"completed {opponentDisplay} {completed} {isUserWinner} {prize} {yourScore} {opponentScore}");
}

/// <summary>A challenge hand row as the challenge details keep it.</summary>
internal sealed record HandRow(long TableSize, bool OpponentCompleted, double OpponentScore) : AppState.ITableSizeRow, IChallengeHandRow;
