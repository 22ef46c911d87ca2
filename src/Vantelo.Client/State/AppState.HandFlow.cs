using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.Challenges;
using Vantelo.Client.Table;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.State;

public sealed partial class AppState
{
    public const string OpponentDisplayNameLog = "opponent Display name : ";
    public const string OpponentCompletedLog = "Opponent completed this hand";
    public const string ComparePressedLog = "Player has clicked compre button!!!";
    public const string CompareNotPressedLog = "Player has NOT clicked compare button!!!";
    public const string StartNewChallengeHandLog = "inside StartNewChallengeHand ";
    public const string MarkingPlayedLog = "Marking current challenge hand as played";
    public const string AllHandsCompletedLog = "All the hands in the challege are completed!!";
    public const string BecomeProCountLog = "Become pro count to be checked = ";

    /// <summary>The Become-Pro hands after which the player becomes a pro.</summary>
    public const long BecomeProHands = 100;

    /// <summary>Reads of a finished challenge hand until it shows the user's play recorded, and the wait between them.</summary>
    public const int HandReadAttempts = 6;
    public const double HandReadRetrySeconds = 0.5;


    /// <summary>The result notice's compare button: compare this hand instead of going on to the next.</summary>
    public void OnChallengeTableCompareButtonClicked()
    {
        // Makes the routine started by OnChallengeHandCompleted stop after its wait instead of
        // loading a new hand over the compare screen.
        challenge_table_compare_button_clicked = true;
        LoadCompareHandScene(GameState.CompareType.IN_BTW_CHALLENGE_PLAY, GameState.challengeHandID, GameState.challengeOpponentID, null);
    }

    /// <summary>After a challenge hand: the result against the opponent's play of the same hand, then the next hand 3 s later.</summary>
    /// <remarks>
    /// The opponent's side is read fresh from `Challenges/&lt;id&gt;/hands/&lt;handID&gt;` (the rows of the details screen
    /// are as old as its opening), and the scores the compare screen shows are set from this hand, not the last compared.
    /// </remarks>
    public void OnChallengeHandCompleted(double userScore)
    {
        challenge_table_compare_button_clicked = false;
        Log.Info(OpponentDisplayNameLog + GameState.challengeOpponentDisplayName);
        GameState.challengeHandUserScore = userScore;
        GameState.challengeHandOpponentCompleted = false;
        GameState.challengeHandOpponentScore = 0;
        challengeHandCompletedRoutine = StartRoutine(AfterChallengeHand(), nameof(challengeHandCompletedRoutine));
        if (GameState.challengeID is { } id && GameState.challengeHandID is { } hand && BackendPorts.Database is not null)
        {
            StartRoutine(ReadHandResult(id, hand, userScore), nameof(ReadHandResult));
        }
        else
        {
            ShowHandResult(userScore, null);
        }
    }

    /// <summary>Reads the hand until it shows the user's own play recorded (the server may still be committing it), then shows the result.</summary>
    private IEnumerable<Wait> ReadHandResult(string id, string hand, double userScore)
    {
        for (var attempt = 0; attempt < HandReadAttempts; attempt++)
        {
            TreeValue? read = null;
            var ended = false;
            ChallengeService.FetchChallengeHand(id, hand, value =>
            {
                read = value;
                ended = true;
            }, _ => ended = true);
            yield return Wait.Until(() => ended);
            if (GameState.challengeHandID != hand)
            {
                yield break;
            }
            if (IsCompleted(read?.Child(GameState.playerID ?? string.Empty)) || attempt == HandReadAttempts - 1)
            {
                ShowHandResult(userScore, read);
                yield break;
            }
            yield return Wait.Seconds(HandReadRetrySeconds);
        }
    }

    private void ShowHandResult(double userScore, TreeValue? hand)
    {
        var opponent = GameState.challengeOpponentDisplayName ?? string.Empty;
        var theirs = GameState.challengeOpponentID is { } uid ? hand?.Child(uid) : null;
        if (IsCompleted(theirs))
        {
            GameState.challengeHandOpponentCompleted = true;
            GameState.challengeHandOpponentScore = theirs?.Child(ChallengeKeys.Score) is { IsNumber: true } score ? score.Double : 0;
            Log.Info(OpponentCompletedLog);
            TableSceneManager.tableSceneManager?.DisplayResult(userScore, opponent, true, GameState.challengeHandOpponentScore);
        }
        else
        {
            TableSceneManager.tableSceneManager?.DisplayResult(userScore, opponent, false, 0);
        }
    }

    private static bool IsCompleted(TreeValue? side) => side?.Child(ChallengeKeys.Completed) is { Kind: TreeKind.Bool, Bool: true };

    private IEnumerable<Wait> AfterChallengeHand()
    {
        yield return Wait.Seconds(NextHandDelaySeconds);
        // Tested after the wait, so a press at any moment during the delay counts.
        if (challenge_table_compare_button_clicked)
        {
            Log.Info(ComparePressedLog);
            yield break;
        }
        Log.Info(CompareNotPressedLog);
        StartNewChallengeHand();
    }

    /// <summary>Plays the next unplayed challenge hand, or shows the finished challenge.</summary>
    public void StartNewChallengeHand()
    {
        Log.Error(StartNewChallengeHandLog);
        challenge_table_compare_button_clicked = false;
        if (GameState.unplayedChallengeHands.Count > 0)
        {
            var next = GameState.unplayedChallengeHands[0];
            GameState.challengeHandID = next;
            Log.Info(MarkingPlayedLog);
            GameState.unplayedChallengeHands.RemoveAt(0);
            GameState.playedChallengeHands.Add(next);
            LoadTableScene();
            return;
        }
        Log.Info(AllHandsCompletedLog);
        // Whether the opponent has finished is decided by the settlement from a fresh read, not by what the details saw.
        TableSceneManager.tableSceneManager?.DisplayChallengeCompletedPopup(GameState.challengeOpponentDisplayName ?? string.Empty);
    }

    /// <summary>After a practice hand: the congratulations once the server counts 100 or more while the player is not a pro yet, else the next hand.</summary>
    /// <remarks>The count is the server's alone (read fresh, and kept by the counter listener); the client never counts on its own.</remarks>
    public void OnBecomeProHandCompleted() => CheckBecomeProCount(StartBecomeProHand);

    /// <summary>Waits 3 s, then reloads the table for the next pro hand (or congratulates, if the server's count arrived meanwhile).</summary>
    public void StartBecomeProHand() =>
        becomeProHandCompletedRoutine = StartRoutine(NextBecomeProHand(), nameof(becomeProHandCompletedRoutine));

    private IEnumerable<Wait> NextBecomeProHand()
    {
        yield return Wait.Seconds(NextHandDelaySeconds);
        CheckBecomeProCount(LoadTableScene);
    }

    /// <summary>Reads the server's practice count; at 100 or more for a player not yet pro shows the congratulations (once), else runs <paramref name="otherwise"/>.</summary>
    private void CheckBecomeProCount(Action otherwise)
    {
        if (GameState.playerIsPro || BackendPorts.Database is not { } database || string.IsNullOrEmpty(GameState.playerID))
        {
            otherwise();
            return;
        }
        database.GetReference(PlayerPaths.PlayersData + "/" + GameState.playerID + "/" + BecomeProCountKey).GetValueAsync().Then(task =>
        {
            if (task.IsCompletedSuccessfully && task.Result.Value is { IsNumber: true } stored)
            {
                GameState.becomeProCount = Math.Max(GameState.becomeProCount, (long)stored.Double);
            }
            Log.Info(BecomeProCountLog + GameState.becomeProCount.ToString(CultureInfo.InvariantCulture));
            if (TableSceneManager.tableSceneManager is not { IsOpen: true } table)
            {
                // The player left the table while the count was read: no next hand, no congratulations there.
                return;
            }
            if (GameState.becomeProCount >= BecomeProHands && !GameState.playerIsPro)
            {
                table.DisplayBecomeProCongratsPopup();
                return;
            }
            otherwise();
        });
    }
}
