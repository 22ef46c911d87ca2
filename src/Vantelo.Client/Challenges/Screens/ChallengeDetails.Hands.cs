/*
 * Opens single hands of a challenge and settles the challenge once it is finished. A row press or
 * the first unplayed hand leads to one method, which loads the compare scene for a played hand and
 * the table for any other. Settling goes through ChallengeSettlement, whose outcome updates the
 * balance and the details and, if newly settled, plays a sound and shows the result popup.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges.Screens;

public sealed partial class ChallengeDetails
{
    public const string SettleFailedLog = "Settling the challenge failed: ";

    public void LoadFirstUnplayedChallengeHand()
    {
        // Does nothing when the list is empty, its first id has no entry in the dictionary or the
        // entry is not a HandButtonManager.
        if (GameState.unplayedChallengeHands.Count > 0 && GameState.challengeHandsDict.TryGetValue(GameState.unplayedChallengeHands[0], out var row) && row is HandButtonManager hand)
        {
            LoadChallengeHand(hand);
        }
    }

    /// <summary>A hand row's press: the compare screen for a hand the player has played, else the table for it.</summary>
    public void ChallengeHandButtonClicked(HandButtonManager row) => LoadChallengeHand(row);

    public void LoadChallengeHand(HandButtonManager row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var handId = row.challengeHandID ?? string.Empty;
        if (row.userCompleted)
        {
            GameState.challengeHandUserScore = row.userScore;
            if (row.opponentCompleted)
            {
                GameState.challengeHandOpponentScore = row.opponentScore;
                GameState.challengeHandOpponentCompleted = true;
            }
            else
            {
                // The stored opponent score is not cleared here, so it means something only while
                // this flag is true.
                GameState.challengeHandOpponentCompleted = false;
            }
            AppState.appState?.LoadCompareHandScene(GameState.CompareType.FROM_CHALLENGE_DETAILS, handId, row.opponentID, null);
            return;
        }
        // The row's own challenge id comes first, then the current one in GameState, then an empty
        // string.
        AppState.appState?.LoadChallengeTable(row.challengeID ?? GameState.challengeID ?? string.Empty, handId, row.tableSize, row.opponentID ?? string.Empty);
    }

    /// <summary>Settles a challenge both players have finished: once per player, whichever window or path gets there first.</summary>
    public void DisplayChallengeCompletedPopup(TreeValue? config)
    {
        var id = ChallengeData.challengeID ?? string.Empty;
        var opponent = GameState.challengeOpponentDisplayName ?? string.Empty;
        // A snapshot that ties the outcome to this opening. If opening was 3 at the call and is 4
        // when the outcome arrives, the outcome is not shown; a failure is logged either way.
        var number = opening;
        ChallengeSettlement.Settle(
            id,
            opponent,
            outcome =>
            {
                if (number == opening && IsOpen)
                {
                    OnSettled(outcome, opponent);
                }
            },
            message => Log.Error(SettleFailedLog + message));
    }

    private void OnSettled(ChallengeOutcome outcome, string opponent)
    {
        // Balance and result are handled separately, so an outcome with a balance but no result
        // still updates the balance.
        if (outcome.Balance is { } balance)
        {
            OnBalanceUpdateSuccess(balance);
        }
        if (outcome.Result is not { } result)
        {
            return;
        }
        // Set before the details are populated again, so that the call already finds the new
        // winner in GameState.
        GameState.challengeWinner = result.Winner;
        PopulateChallengeDetails();
        // Other kinds refresh the details above but get no sound and no popup.
        if (outcome.Kind != ChallengeOutcomeKind.Settled)
        {
            return;
        }
        var audio = FindComponent<AudioManager>();
        if (result.IsUserWinner)
        {
            audio?.PlayChallengeWinningAudio();
        }
        else
        {
            audio?.PlayNotificationAudio();
        }
        // Passing true selects the decided look. The texts are filled before the popup is shown.
        ChallengeCompletedView?.Init(opponent, true, result.NumHands, result.TableSize, result.IsUserWinner, result.Amount, result.YourScore, result.OpponentScore);
        ChallengeCompletedPopup?.Show();
    }
}
