using Vantelo.Protocol.Rewards;
using Vantelo.Client.Backend;
using Vantelo.Client.Challenges;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Stats;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

public sealed partial class TableSceneManager
{
    public const string CheckingPercentileLog = "Checking NLH percentile for handSeatID = ";
    public const string PercentileNotAvailableLog = "Percentile not available for this hand, this user";
    public const string CongratulationsText = "Congratulations!";
    public const string TiedWinner = ChallengeResult.Tied;
    public const string SettlementFailedLog = "Settling the challenge failed: ";

    /// <summary>How long a reward notice stays up, and the gap before the next.</summary>
    public const double RewardNoticeSeconds = 3;
    public const double RewardNoticeGapSeconds = 0.2;

    /// <summary>How long the percentile notice stays up.</summary>
    public const double PercentileNoticeSeconds = 2;

    /// <summary>Reward names waiting for their notice, first in first out.</summary>
    public readonly List<string> rewardsToNotify = [];

    /// <summary>The running notice sequence, or none when idle.</summary>
    public Routine? RewardsNotificationRoutine;

    /// <summary>
    /// Kept so that a newer percentile notice can stop the hide timer of the one before it.
    /// </summary>
    private Routine? percentileNoticeRoutine;

    /// <summary>The challenge's config, watched while the result popup waits for the opponent.</summary>
    private readonly ListenerSlot challengeConfig = new();

    /// <summary>The percentile notice's message for a score and a percentile (shown "0.##").</summary>
    public static string PercentileMessage(double score, double percentile)
    {
        var p = BalanceService.ToText(percentile);
        // A score of exactly 0 takes the "lost less" wording, so only a positive score reads as a
        // win; a score of 0 with percentile 40 gives "You lost less than 40% of players...".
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
        // The count arrives through a callback, possibly after the screen has closed; then, or
        // when this count earns no award, nothing is queued.
        if (!IsOpen || !TableView.Notifications.RewardNotification.CheckRewardAwarded(rewardName, rewardCount))
        {
            return;
        }
        rewardsToNotify.Add(rewardName);
        // One sequence runs at a time. If it is already running, its loop picks up the name just
        // added, so starting another would make two routines fight over the same notice.
        if (RewardsNotificationRoutine is not { IsRunning: true })
        {
            RewardsNotificationRoutine = StartRoutine(NotifyRewards(), nameof(RewardsNotificationRoutine));
        }
    }

    private IEnumerable<Wait> NotifyRewards()
    {
        // The count is read again after each pause, so names added meanwhile are shown too. Each
        // takes 3 s plus a 0.2 s gap, so three queued rewards need 9.6 s.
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
        // Marks the sequence as idle; the next reward then starts a new one.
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
            RewardReceived(RewardCatalogue.TopPlaceOf(score));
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
        Views?.SetResultNotification(userScore, opponentDisplay, canCompare, opponentScore);
    }

    /// <summary>The user has played every hand of the challenge: settles it when both sides are done, else shows the wait and settles once the record says so.</summary>
    /// <remarks>
    /// The result is decided from a fresh read of the config only (never from what the table saw last), so a record
    /// the server has not yet finished for the user's last hand shows the wait rather than a wrong winner. While the
    /// wait is up the config is watched; the settlement pays at most once whichever path or window gets there first.
    /// </remarks>
    public void DisplayChallengeCompletedPopup(string opponentDisplay)
    {
        if (GameState.challengeID is not { } id)
        {
            return;
        }
        ChallengeSettlement.Settle(id, opponentDisplay, outcome => ShowChallengeOutcome(id, opponentDisplay, outcome), message => Log.Error(SettlementFailedLog + message));
    }

    private void ShowChallengeOutcome(string id, string opponentDisplay, ChallengeOutcome outcome)
    {
        if (!IsOpen)
        {
            return;
        }
        if (outcome.Result is not { } result)
        {
            audioManager?.PlayNotificationAudio();
            Views?.InitChallengeCompletedPopup(opponentDisplay, false, GameState.challengeNumHands, GameState.challengeTSize, false, 0, 0, 0);
            ChallengeCompletedPopup.Active = true;
            WatchChallengeConfig(id, opponentDisplay);
            return;
        }
        challengeConfig.Stop();
        if (result.IsUserWinner)
        {
            audioManager?.PlayChallengeWinningAudio();
        }
        else
        {
            audioManager?.PlayNotificationAudio();
        }
        Views?.InitChallengeCompletedPopup(opponentDisplay, true, result.NumHands, result.TableSize, result.IsUserWinner, result.Amount, result.YourScore, result.OpponentScore);
        ChallengeCompletedPopup.Active = true;
        if (outcome.Balance is { } balance)
        {
            OnBalanceUpdateSuccessThenSetTableTopBalanceHolder(balance);
        }
    }

    /// <summary>Settles again as soon as the config shows both sides completed with their totals.</summary>
    private void WatchChallengeConfig(string id, string opponentDisplay)
    {
        if (challengeConfig.IsListening || BackendPorts.Database is not { } database)
        {
            return;
        }
        challengeConfig.ListenValue(database.GetReference(Protocol.Challenges.ChallengePaths.Challenge(id) + "/" + Protocol.Challenges.ChallengeKeys.Config), (_, args) =>
        {
            if (ChallengeResult.From(args.Snapshot?.Value, GameState.playerID ?? string.Empty, string.Empty, opponentDisplay) is null)
            {
                return;
            }
            challengeConfig.Stop();
            DisplayChallengeCompletedPopup(opponentDisplay);
        });
    }

    /// <summary>The challenge result popup's close button: leaves the table as the leave confirmation does.</summary>
    public void ChallengeCompletedCloseButtonClicked() => LeaveTableYesButtonClicked();

    public void DisplayBecomeProCongratsPopup()
    {
        audioManager?.PlayChallengeWinningAudio();
        BecomeProCongratsPopup.Show();
        // From here on SetupTableUI leaves the label of the review button empty instead of showing
        // progress out of 100.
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
        // Stored even if the screen has closed, since the balance belongs to the whole app; only
        // the counting text needs an open table.
        GameState.Balance = balance;
        if (IsOpen)
        {
            SetTableTopBalanceHolder(balance);
        }
    }
}
