using Vantelo.Client.Backend;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Stats;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

public sealed partial class TableSceneManager
{
    public const string CheckingPercentileLog = "Checking NLH percentile for handSeatID = ";
    public const string PercentileNotAvailableLog = "Percentile not available for this hand, this user";
    public const string CongratulationsText = "Congratulations!";
    public const string TiedWinner = "Tied";

    /// <summary>How long a reward notice stays up, and the gap before the next.</summary>
    public const double RewardNoticeSeconds = 3;
    public const double RewardNoticeGapSeconds = 0.2;

    /// <summary>How long the percentile notice stays up.</summary>
    public const double PercentileNoticeSeconds = 2;

    /// <summary>Reward names waiting for their notice, first in first out.</summary>
    public readonly List<string> rewardsToNotify = [];

    /// <summary>The running notice sequence, or none when idle.</summary>
    public Routine? RewardsNotificationRoutine;

    private Routine? percentileNoticeRoutine;

    /// <summary>The percentile notice's message for a score and a percentile (shown "0.##").</summary>
    public static string PercentileMessage(double score, double percentile)
    {
        var p = BalanceService.ToText(percentile);
        if (score <= 0)
        {
            return percentile == 100
                ? "You lost less than all players who played that hand before you!"
                : "You lost less than " + p + "% of players who played that hand before you!";
        }
        return percentile == 100
            ? "You won more than all players who played that hand before you!"
            : "You won more than " + p + "% of players who played that hand before you!";
    }

    /// <summary>Raises the reward's count; a level reached queues its notice.</summary>
    public void RewardReceived(string rewardName) => RewardService.IncreaseRewardCount(rewardName, OnRewardCountIncreased);

    public void OnRewardCountIncreased(string rewardName, long rewardCount)
    {
        if (!IsOpen || !TableView.Notifications.RewardNotification.CheckRewardAwarded(rewardName, rewardCount))
        {
            return;
        }
        rewardsToNotify.Add(rewardName);
        if (RewardsNotificationRoutine is not { IsRunning: true })
        {
            RewardsNotificationRoutine = StartRoutine(NotifyRewards(), nameof(RewardsNotificationRoutine));
        }
    }

    private IEnumerable<Wait> NotifyRewards()
    {
        while (rewardsToNotify.Count > 0)
        {
            var name = rewardsToNotify[0];
            rewardsToNotify.RemoveAt(0);
            RewardNotification.SetRewardNotification(name);
            RewardNotification.Element.Active = true;
            audioManager?.PlayNotificationAudio();
            yield return Wait.Seconds(RewardNoticeSeconds);
            RewardNotification.Element.Active = false;
            yield return Wait.Seconds(RewardNoticeGapSeconds);
        }
        RewardsNotificationRoutine = null;
    }

    /// <summary>At NLH tables, asks how the user's score on the hand ranks and congratulates.</summary>
    public void CheckAndDisplayVanteloNotification(string handSeatID, double userScore)
    {
        if (GameState.gameType != GameState.GameType.NLH)
        {
            return;
        }
        Log.Info(CheckingPercentileLog + handSeatID);
        VanteloStatsService.GetNLHScorePercentile(handSeatID, userScore, OnPercentileFetched, OnPercentileNotAvailable);
    }

    public void OnPercentileFetched(TreeValue percentileDetails)
    {
        ArgumentNullException.ThrowIfNull(percentileDetails);
        if (!IsOpen)
        {
            return;
        }
        var score = percentileDetails.Child(VanteloStatsService.ScoreKey) is { IsNumber: true } s ? s.Double : 0;
        var percentile = percentileDetails.Child(VanteloStatsService.PercentileKey) is { IsNumber: true } p ? p.Double : 0;
        if (percentile == 0)
        {
            OnPercentileNotAvailable();
            return;
        }
        VanteloNotificationCongText.Content = CongratulationsText;
        VanteloNotificationMessageText.Content = PercentileMessage(score, percentile);
        if (percentile == 100)
        {
            RewardReceived(score <= 0 ? RewardData.SuperSaver : RewardData.SuperWinner);
        }
        VanteloNotification.Active = true;
        audioManager?.PlayNotificationAudio();
        StopRoutine(percentileNoticeRoutine);
        percentileNoticeRoutine = StartRoutine(HidePercentileNotice(), nameof(HidePercentileNotice));
    }

    private IEnumerable<Wait> HidePercentileNotice()
    {
        yield return Wait.Seconds(PercentileNoticeSeconds);
        VanteloNotification.Active = false;
    }

    public void OnPercentileNotAvailable() => Log.Info(PercentileNotAvailableLog);

    /// <summary>After a challenge hand: the user's score against the opponent's.</summary>
    public void DisplayResult(double userScore, string opponentDisplay, bool canCompare, double opponentScore)
    {
        audioManager?.PlayNotificationAudio();
        ResultNotification.Active = true;
        ChallengeViews?.SetResultNotification(userScore, opponentDisplay, canCompare, opponentScore);
    }

    /// <summary>The challenge is over: who won and the prize, which is paid here.</summary>
    public void DisplayChallengeCompletedPopup(string opponentDisplay, bool completed, TreeValue? config)
    {
        var numHands = GameState.challengeNumHands;
        var tableSize = GameState.challengeTSize;
        if (!completed)
        {
            audioManager?.PlayNotificationAudio();
            ChallengeViews?.InitChallengeCompletedPopup(opponentDisplay, false, numHands, tableSize, false, 0, 0, 0);
            ChallengeCompletedPopup.Active = true;
            return;
        }
        var p1 = config?.Child("p1") is { Kind: TreeKind.Text } a ? a.Text : null;
        var p2 = config?.Child("p2") is { Kind: TreeKind.Text } b ? b.Text : null;
        var mine = p1 == GameState.playerID ? p1 : p2;
        var theirs = p1 == GameState.playerID ? p2 : p1;
        double prize = config?.Child("stakes") is { IsNumber: true } stakes ? stakes.Double : 0;
        double ScoreOf(string? uid) => uid is not null && config?.Child(uid)?.Child("total_score") is { IsNumber: true } t ? t.Double : 0;
        var yourScore = ScoreOf(mine);
        var opponentScore = ScoreOf(theirs);
        bool isUserWinner;
        string winner;
        if (yourScore > opponentScore)
        {
            ClaimPrize();
            winner = GameState.displayName ?? string.Empty;
            audioManager?.PlayChallengeWinningAudio();
            isUserWinner = true;
        }
        else if (yourScore == opponentScore)
        {
            prize *= 0.5;
            ClaimPrize();
            winner = TiedWinner;
            audioManager?.PlayChallengeWinningAudio();
            isUserWinner = true;
        }
        else
        {
            audioManager?.PlayNotificationAudio();
            winner = opponentDisplay;
            isUserWinner = false;
        }
        ChallengeViews?.InitChallengeCompletedPopup(opponentDisplay, true, numHands, tableSize, isUserWinner, prize, yourScore, opponentScore);
        ChallengeCompletedPopup.Active = true;
        if (GameState.challengeID is { } id)
        {
            ChallengeViews?.UpdatePopupShown(id);
            ChallengeViews?.SetChallengeWinner(id, winner);
        }
    }

    /// <summary>Claims the challenge's prize from the credit the server issued for it; the popup shows the prize from the config.</summary>
    private void ClaimPrize()
    {
        if (GameState.challengeID is { } id)
        {
            CreditService.ClaimCredit(CreditRecord.ChallengePrizeId(id), OnBalanceUpdateSuccessThenSetTableTopBalanceHolder, null);
        }
    }

    /// <summary>The challenge result popup's close button: leaves the table as the leave confirmation does.</summary>
    public void ChallengeCompletedCloseButtonClicked() => LeaveTableYesButtonClicked();

    public void DisplayBecomeProCongratsPopup()
    {
        audioManager?.PlayChallengeWinningAudio();
        BecomeProCongratsPopup.Show();
        GameState.playerIsPro = true;
    }

    public void BecomeProPopupCollectButtonClicked()
    {
        audioManager?.PlayClosingAudio();
        BecomeProCongratsPopup.Hide();
        AppState.appState?.StartBecomeProHand();
    }

    public void OnBalanceUpdateSuccessThenSetTableTopBalanceHolder(double balance)
    {
        GameState.Balance = balance;
        if (IsOpen)
        {
            SetTableTopBalanceHolder(balance);
        }
    }
}
