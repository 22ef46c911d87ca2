using Vantelo.Client.State;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

public sealed partial class TableSceneManager
{
    public void BackButtonClicked() => LeaveTablePopup.Show();

    public void LeaveTableNoButtonClicked() => LeaveTablePopup.Hide();

    public void LeaveTableYesButtonClicked()
    {
        LeaveTablePopup.Hide();
        GameState.ListeningForDBChanges = false;
        GameState.gameStarted = false;
        AppState.appState?.TableSceneBackButtonClicked();
        AppState.appState?.StopHandCompletedRoutines();
    }

    /// <summary>Takes the user off the table: kicked, away too long, or too low a balance after a hand.</summary>
    public void GetUpFromTable()
    {
        ChatButton.Active = false;
        chatPopup?.Hide();
        MatchMaker.UnSubscribeOnActivePlayers();
        MatchMaker.RemoveFromActivePlayers(null);
        RemoveGameEventListeners();
        if (displayManager is { } d)
        {
            d.SelfDestroy();
            d.HideAllCommunityCards();
            d.HidePot();
        }
        IamBackButton.Active = true;
        if (playerActions is { } a)
        {
            a.DisableActionButtons();
            a.DisableMinMaxPotButtons();
            a.ResetPreselectionState();
            a.StopTurnTimer();
            a.SetPreselectButtons(false);
        }
        // ReduceBalance changes GameState.Balance without touching the table-top text, so the text
        // is counted to the stored balance here.
        SetTableTopBalanceHolder(GameState.Balance);
    }

    /// <summary>Whether the user is off the table with the I-am-back button shown.</summary>
    public bool HasGotUp => IamBackButton.Active;

    public void IamBackButtonClicked()
    {
        // A balance of exactly 1000 passes; below it the button stays up, so the user can click
        // again later.
        if (GameState.Balance < MinimumBalance)
        {
            LowBalance();
            return;
        }
        // A challenge continues with a new hand through AppState, not through the seat request
        // below.
        if (GameState.gameType == GameState.GameType.CHALLENGES)
        {
            AppState.appState?.StartNewChallengeHand();
            return;
        }
        IamBackButton.Active = false;
        // The loading animation stays up until SetGameEventListeners hides it, after the seat
        // record has arrived.
        LoadingHolder.Active = true;
        SetActivePlayersEventListener();
        displayManager?.Init();
    }

    public void ChatButtonClicked() => chatPopup?.Show();

    public void ChallengeInfoButtonClicked() => ChallengeInfoPopup?.Show();

    /// <summary>Enter (and an Escape key that reaches the shortcuts) on the challenge and practice popups: the information closes, the result leaves the table, the congratulations collect.</summary>
    /// <remarks>The shortcuts hold the keys at the table, so Enter comes here; the back key reaches the dialogs through their own dismiss.</remarks>
    /// <returns>Whether a popup took the key.</returns>
    public bool AnswerPopupKey(Engine.Input.Key key)
    {
        if (key is not (Engine.Input.Key.Enter or Engine.Input.Key.Escape))
        {
            return false;
        }
        if (ChallengeInfoPopup is { IsShown: true } info)
        {
            info.Hide();
            return true;
        }
        if (BecomeProCongratsPopup.IsShown)
        {
            BecomeProPopupCollectButtonClicked();
            return true;
        }
        if (ChallengeCompletedPopup.ActiveInHierarchy)
        {
            ChallengeCompletedCloseButtonClicked();
            return true;
        }
        return false;
    }

    public void ReviewHandsButtonClicked()
    {
        GameState.reviewType = GameState.ReviewType.PRO_HAND_FROM_TABLE;
        AppState.appState?.TableSceneReviewHandsButtonClicked();
    }

    public void CompareHandsButtonClicked() => AppState.appState?.TableSceneCompareHandsButtonClicked();

    public void LowBalancePopupShopButtonClicked() => AppState.appState?.OpenShop();

    public void BackToChallengesButtonClicked() => AppState.appState?.TableSceneBackButtonClicked();

    private static void SetLabel(Button button, string text)
    {
        if (button.Label is { } label)
        {
            label.Content = text;
        }
    }
}
