using Vantelo.Client.Challenges;
using System.Globalization;
using Vantelo.Client.Table;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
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


    /// <summary>The result notice's compare button: compare this hand instead of going on to the next.</summary>
    public void OnChallengeTableCompareButtonClicked()
    {
        challenge_table_compare_button_clicked = true;
        LoadCompareHandScene(GameState.CompareType.IN_BTW_CHALLENGE_PLAY, GameState.challengeHandID, GameState.challengeOpponentID, null);
    }

    public void OnChallengeHandCompleted(double userScore)
    {
        challenge_table_compare_button_clicked = false;
        IChallengeHandRow? row = null;
        if (GameState.challengeHandID is { } hand && GameState.challengeHandsDict.TryGetValue(hand, out var entry))
        {
            row = entry as IChallengeHandRow;
        }
        Log.Info(OpponentDisplayNameLog + GameState.challengeOpponentDisplayName);
        var opponent = GameState.challengeOpponentDisplayName ?? string.Empty;
        if (row is { OpponentCompleted: true })
        {
            Log.Info(OpponentCompletedLog);
            TableSceneManager.tableSceneManager?.DisplayResult(userScore, opponent, true, row.OpponentScore);
        }
        else
        {
            TableSceneManager.tableSceneManager?.DisplayResult(userScore, opponent, false, 0);
        }
        challengeHandCompletedRoutine = StartRoutine(AfterChallengeHand(), nameof(challengeHandCompletedRoutine));
    }

    private IEnumerable<Wait> AfterChallengeHand()
    {
        yield return Wait.Seconds(NextHandDelaySeconds);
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
        var opponent = GameState.challengeOpponentDisplayName ?? string.Empty;
        if (GameState.challengeOpponentHasCompleted)
        {
            if (FetchChallengeConfig is { } fetch && GameState.challengeID is { } id)
            {
                fetch(id, OnChallengeCompleted);
            }
        }
        else
        {
            TableSceneManager.tableSceneManager?.DisplayChallengeCompletedPopup(opponent, false, null);
        }
    }

    public void OnChallengeCompleted(TreeValue? config) =>
        TableSceneManager.tableSceneManager?.DisplayChallengeCompletedPopup(GameState.challengeOpponentDisplayName ?? string.Empty, true, config);

    public void OnBecomeProHandCompleted()
    {
        GameState.becomeProCount += 1;
        Log.Info(BecomeProCountLog + GameState.becomeProCount.ToString(CultureInfo.InvariantCulture));
        if (GameState.becomeProCount == BecomeProHands)
        {
            TableSceneManager.tableSceneManager?.DisplayBecomeProCongratsPopup();
            return;
        }
        StartBecomeProHand();
    }

    /// <summary>Waits 3 s, then reloads the table for the next pro hand.</summary>
    public void StartBecomeProHand() =>
        becomeProHandCompletedRoutine = StartRoutine(NextBecomeProHand(), nameof(becomeProHandCompletedRoutine));

    private IEnumerable<Wait> NextBecomeProHand()
    {
        yield return Wait.Seconds(NextHandDelaySeconds);
        LoadTableScene();
    }
}
