/*
 * Turns messages about the user's own seat into table state and display: hole cards, turn,
 * preselect amount, reward and score. `ApplySeat` picks the handling by message type, and a turn
 * goes on to `HandleMyTurn`, which stores the code and limits in `PlayerData` before
 * `WaitForHandThenTurn` wakes the action bar. Seat and game messages come through separate
 * listeners, so the two sides meet in shared fields: `GameState.gameStarted` holds a turn back
 * until `StartHand` has run, and `userScoreThisHand` tells `EndOfHand` whether a score came.
 */
using System.Globalization;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

public sealed partial class Gameplay
{
    public const string UnknownSeatTypeLog = "Unkown message type in Tableseats: ";
    public const string PreselectLog = "Received preselect call amount = ";
    public const string UserScoreLog = "User score : ";
    public const string MyTurnLog = "It is my turn now";
    public const string NeverLog = "This line should never print";

    /// <summary>
    /// A known type whose payload lacks the expected value is dropped without a log; only an
    /// unknown type is logged.
    /// </summary>
    private void ApplySeat(string type, TreeValue data)
    {
        switch (type)
        {
            case SeatMessageTypes.Hole:
                if (HoleMessage.FromData(data) is { } hole)
                {
                    displayManager?.DisplayPrivateCards(PlayerData.seat ?? string.Empty, hole.Cards.C1, hole.Cards.C2);
                }
                break;
            case SeatMessageTypes.Next:
                HandleMyTurn(data);
                break;
            case SeatMessageTypes.Preselect:
                if (data.Child(NextMessage.CallKey) is { IsNumber: true } call)
                {
                    var amount = (long)call.Double;
                    Log.Info(PreselectLog + amount.ToString(CultureInfo.InvariantCulture));
                    playerActions?.SetPreselectionCallAmount(amount);
                }
                break;
            case SeatMessageTypes.Reward:
                if (RewardMessage.FromData(data) is { } reward)
                {
                    tableSceneManager?.RewardReceived(reward.Name);
                }
                break;
            case SeatMessageTypes.Scores:
                if (data.Child(ScoresMessage.ScoreKey) is { IsNumber: true } value)
                {
                    var score = value.Kind == TreeKind.Long ? value.Long : value.Double;
                    Log.Info(UserScoreLog + ScoreText.Of(score));
                    GameState.UserScore = score;
                    // "start_game" handling clears this flag and the score, so a score counts only
                    // if it arrives after the hand's start and before `EndOfHand` has shown the
                    // winners.
                    userScoreThisHand = true;
                    if (GameState.gameType == GameState.GameType.NLH)
                    {
                        LeaderboardService.SubmitScoreToLeaderboards(score, null);
                    }
                }
                break;
            default:
                Log.Info(UnknownSeatTypeLog + type);
                break;
        }
    }

    /// <summary>Stores the turn's code and limits, then hands over to the action bar once the hand has started.</summary>
    public void HandleMyTurn(TreeValue data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Log.Info(MyTurnLog);
        // A code that is missing or not text becomes null, which `HandleSettingOut` reads as the
        // user having no action to post.
        var code = data.Child(NextMessage.ActionKey) is { Kind: TreeKind.Text } a ? a.Text : null;
        PlayerData.possibleActions = code;
        // The turn's own reference: its "current_next" may not have arrived yet, and an action fired now names this turn.
        if (data.Child(NextMessage.ReferenceKey) is { Kind: TreeKind.Long } reference && playerActions is not null)
        {
            playerActions.ownTurnReference = reference.Long;
        }
        // A missing or non-numeric amount counts as 0, and a fraction is cut off: 12.7 gives 12.
        long Amount(string key) => data.Child(key) is { IsNumber: true } v ? (long)v.Double : 0;
        switch (code)
        {
            case PossibleActions.CheckBet:
                PlayerData.callAmount = 0;
                PlayerData.minBetRaiseAmount = Amount(NextMessage.MinBetKey);
                PlayerData.maxBetRaiseAmount = Amount(NextMessage.MaxBetKey);
                break;
            case PossibleActions.CheckRaise:
                PlayerData.callAmount = 0;
                PlayerData.minBetRaiseAmount = Amount(NextMessage.MinRaiseKey);
                PlayerData.maxBetRaiseAmount = Amount(NextMessage.MaxRaiseKey);
                break;
            case PossibleActions.CallRaise:
                PlayerData.callAmount = Amount(NextMessage.CallKey);
                PlayerData.minBetRaiseAmount = Amount(NextMessage.MinRaiseKey);
                PlayerData.maxBetRaiseAmount = Amount(NextMessage.MaxRaiseKey);
                break;
            // Only the call amount is set here; the raise limits keep the values of an earlier
            // turn.
            case PossibleActions.CallAllIn:
                PlayerData.callAmount = Amount(NextMessage.CallKey);
                break;
            case PossibleActions.CheckAllIn:
            case PossibleActions.AllIn:
                break;
            // A null or unknown code ends here: the amounts stay as they were, and the wait below
            // still starts.
            default:
                Log.Info(NeverLog);
                break;
        }
        Run(WaitForHandThenTurn(), nameof(WaitForHandThenTurn));
    }

    private IEnumerable<Wait> WaitForHandThenTurn()
    {
        // `StartHand` sets the flag as its last step, after resetting the preselection, so the
        // turn is handled on top of a finished hand start. With a hand already under way the loop
        // is skipped.
        while (!GameState.gameStarted)
        {
            yield return Wait.FixedStep;
        }
        playerActions?.HandleMyTurn();
    }
}
