/*
 * Shows what players did and who won, along with the waiting notices and the turn timers. Calls
 * for one seat go through SeatView, so an unmapped seat is logged and otherwise ignored, while
 * calls for all seats loop over seatObjects. DisplayWinner builds up the result from card marks,
 * seat view, banner and a moving amount, and HideAllWinners takes it down again before the next
 * hand's result.
 */
using System.Globalization;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.TableView;

public sealed partial class DisplayManager
{
    /// <summary>
    /// Handled by ActionSprite beside the ActionNames values, with a picture of its own.
    /// </summary>
    public const string SettingOutAction = "settingOut";
    public const double ActionImageHoldSeconds = 0.7;

    /// <summary>The picture for an action text; anything unknown shows the fold picture.</summary>
    public Sprite ActionSprite(string? action) => action switch
    {
        ActionNames.Check => CheckSprite,
        ActionNames.Fold => FoldSprite,
        ActionNames.Call => CallSprite,
        ActionNames.Raise => RaiseSprite,
        ActionNames.Bet => BetSprite,
        ActionNames.AllIn => AllInSprite,
        SettingOutAction => SettingOutSprite,
        _ => FoldSprite,
    };

    /// <summary>
    /// The text is matched exactly and by case, so a known action in different capitals shows the
    /// fold picture.
    /// </summary>
    public void DisplayActionTakenImage(string seat, string action) => SeatView(seat)?.DisplayActionTakenImage(ActionSprite(action));

    public void HideActionTakenImage(string seat) => SeatView(seat)?.HideActionTakenImage();

    /// <summary>After 0.7 s hides the action picture of every seat mapped then, including pictures shown in the meantime.</summary>
    public void HideAllActionTakenImages() => StartDelayed(ActionImageHoldSeconds, () =>
    {
        // The map is read after the delay, so if SelfDestroy ran meanwhile it is empty and no
        // removed view is touched.
        foreach (var view in seatObjects.Values)
        {
            view.HideActionTakenImage();
        }
    }, nameof(HideAllActionTakenImages));

    /// <summary>
    /// Without a combination no community card is marked, and the seat gets only the amount.
    /// </summary>
    public void DisplayWinner(string seat, string handDetail, long profit) => DisplayWinner(seat, handDetail, profit, null);

    /// <summary>Shows the seat as a winner with "+profit", the hand in the banner, and marks the cards of the winning combination.</summary>
    public void DisplayWinner(string seat, string handDetail, long profit, IReadOnlyDictionary<string, string>? winningCardsCombination)
    {
        // Community cards are marked before the seat is looked up, so they are marked even when
        // the seat turns out to be unmapped.
        if (winningCardsCombination is not null)
        {
            foreach (var card in CommunityCards)
            {
                // A card not dealt (the hand ended early) has no face to mark.
                if (card.ShowsPicture)
                {
                    // This only switches an overlay on. With several winners the marks of each
                    // call add up until HideAllWinners clears them.
                    card.DisplayCardWinningCombinationHolder(SeatManager.IsInCombination(card.card, winningCardsCombination));
                }
            }
        }
        if (SeatView(seat) is not { } view)
        {
            return;
        }
        // Plain digits, 250 becoming "250"; no plus sign is added here.
        var text = profit.ToString(CultureInfo.InvariantCulture);
        if (winningCardsCombination is null)
        {
            view.ShowWinner(text);
        }
        else
        {
            view.ShowWinner(text, winningCardsCombination);
        }
        // The child count is checked before the first child is fetched. If that child is missing
        // or is not a Text, the banner still appears but the hand is not written. With several
        // winners the last call's hand remains.
        if (WinningCombinationText.ChildCount > 0 && WinningCombinationText.GetChild(0) is Text banner)
        {
            banner.Content = handDetail;
        }
        WinningCombinationText.Active = true;
        Animations?.AnimateWinAmountText(view.GetWinAmount(), view.WinAmountHome, view.GetProfile());
    }

    public void DisplayNotWinner(string seat) => SeatView(seat)?.ShowNotWinner();

    /// <summary>
    /// Clears both overlays on all five community cards, dealt or not. The banner keeps its old
    /// text while hidden, and the next DisplayWinner overwrites it.
    /// </summary>
    public void HideAllWinners()
    {
        WinningCombinationText.Active = false;
        foreach (var card in CommunityCards)
        {
            card.HideCardWinningCombinationHolder();
        }
        foreach (var view in seatObjects.Values)
        {
            view.HideWinner();
        }
    }

    /// <summary>
    /// The two waiting notices are independent: showing one does not hide the other, so callers
    /// switch each off themselves.
    /// </summary>
    public void DisplayPleaseWaitForOtherPlayerText() => PleaseWaitForOtherPlayerText.Active = true;

    public void HidePleaseWaitForOtherPlayerText() => PleaseWaitForOtherPlayerText.Active = false;

    public void DisplayPleaseWaitForHandToCompleteText() => PleaseWaitForHandToCompleteText.Active = true;

    public void HidePleaseWaitForHandToCompleteText() => PleaseWaitForHandToCompleteText.Active = false;

    public void StartTimerForSeat(string seat) => SeatView(seat)?.StartTimerAnimation();

    public void EndTimerForSeat(string seat) => SeatView(seat)?.EndTimerAnimation();

    public void JumpProgressTimerBySeconds(string seat, float seconds) => SeatView(seat)?.JumpProgressTimerBySeconds(seconds);

    /// <summary>
    /// Reaches every mapped seat, not just the one whose turn it is. A seat mapped after this call
    /// has not been paused by it.
    /// </summary>
    public void PauseAllTimers()
    {
        foreach (var view in seatObjects.Values)
        {
            view.PauseTimer();
        }
    }

    public void ResumeAllTimers()
    {
        foreach (var view in seatObjects.Values)
        {
            view.ResumeTimer();
        }
    }

    public void DisplayExtraTime(string seat) => SeatView(seat)?.StartAndDisplayExtraTime();

    public void HideExtraTime(string seat) => SeatView(seat)?.StopAndHideExtraTime();
}
