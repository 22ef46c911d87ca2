/*
 * Turns the possible-actions code in PlayerData into labelled buttons, and the user's clicks into
 * messages posted through EventListeners. HandleMyTurn starts a turn: it either replays a stored
 * pre-selection or calls EnableActionButtons, after which a click goes through CheckOrCall or
 * RaiseOrBet. Those two read the code again instead of trusting the labels, so labels and handlers
 * must agree on its format. Bets and raises take two presses, with SliderHandler writing the
 * chosen amount to PlayerData in between. OnOpen must run first, since it finds the slider and
 * wires the buttons.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

/// <summary>The action bar of the live table: fold, check or call, bet or raise with its slider, the pre-selections, and the turn timer every client runs.</summary>
public sealed partial class PlayerActions : Component
{
    public const string CheckLabel = "Check";
    /// <summary>
    /// Ends in a space because the amount is appended directly: a call amount of 40 gives "Call
    /// 40".
    /// </summary>
    public const string CallLabelPrefix = "Call ";
    public const string AllInLabel = "All In";
    public const string BetLabel = "Bet";
    public const string RaiseLabel = "Raise";

    /// <summary>
    /// Logged by the default branches of the label and click switches, when a part of the code
    /// matches none of their cases. A new action therefore needs a case both where its label is set
    /// and where its click is handled.
    /// </summary>
    public const string NeverLog = "This line should never print";
    public const string RightBetLog = "Setting right button text to Bet";
    public const string RightRaiseLog = "Setting right button text to Raise";
    public const string RightAllInLog = "Setting right button text to All In";
    public const string BetPostedLog = "Bet amount posted = ";
    public const string RaisePostedLog = "Raise amount posted = ";

    public required Button FoldButtonObject { get; init; }

    public required Button CheckCallButtonObject { get; init; }

    public required Button RaiseBetButtonObject { get; init; }

    public required Button MinButtonObject { get; init; }

    public required Button PotButtonObject { get; init; }

    public required Button MaxButtonObject { get; init; }

    /// <summary>The slider's close button.</summary>
    public Button? CloseSliderButtonObject { get; init; }

    /// <summary>
    /// Optional, like the minus and close buttons: OnOpen wires those three only when they are
    /// present, while the required buttons are wired unconditionally.
    /// </summary>
    public Button? IncreaseBetButtonObject { get; init; }

    public Button? DecreaseBetButtonObject { get; init; }

    /// <summary>
    /// Null until OnOpen finds it, first on this component's own element and then by the wider
    /// search. It may stay null, so callers use null checks; folding, checking and calling work
    /// without it.
    /// </summary>
    public SliderHandler? sliderHandler { get; private set; }

    /// <summary>The user's own turn is about to run out.</summary>
    public event Action? PlayTimerEndingAudio;

    protected override void OnOpen()
    {
        sliderHandler = GetComponent<SliderHandler>() ?? FindComponent<SliderHandler>();
        FoldButtonObject.Clicked += Fold;
        CheckCallButtonObject.Clicked += CheckOrCall;
        RaiseBetButtonObject.Clicked += RaiseOrBet;
        MinButtonObject.Clicked += Min;
        PotButtonObject.Clicked += Pot;
        MaxButtonObject.Clicked += Max;
        if (CloseSliderButtonObject is { } close)
        {
            close.Clicked += CloseSliderButtonClicked;
        }
        if (IncreaseBetButtonObject is { } plus)
        {
            plus.Clicked += OnPlus;
        }
        if (DecreaseBetButtonObject is { } minus)
        {
            minus.Clicked += OnMinus;
        }
        PreSelectFoldButtonObject.Clicked += PreselectFold;
        PreSelectCheckCallButtonObject.Clicked += PreselectCheckCall;
        PreSelectCallAnyButtonObject.Clicked += PreselectCallAny;
        // Hides the buttons directly instead of calling DisableActionButtons, which would also set
        // the slider's limits from PlayerData before any turn has begun.
        HideActionButtons();
        DisableMinMaxPotButtons();
        SetPreselectButtons(false);
    }

    private void OnPlus() => sliderHandler?.IncreaseBetButtonClicked();

    private void OnMinus() => sliderHandler?.DecreaseBetButtonClicked();

    /// <summary>The middle button's part of the possible-actions code.</summary>
    public static string FirstPart(string? code) => (code ?? string.Empty).Split('_')[0];

    /// <summary>The right-hand button's part of the code, or null when it has none.</summary>
    public static string? SecondPart(string? code)
    {
        // Splitting an empty string still yields one entry, so a null or empty code has a length
        // of 1 and returns null. "call_raise" yields "raise"; anything after a second underscore
        // is ignored.
        var parts = (code ?? string.Empty).Split('_');
        return parts.Length > 1 ? parts[1] : null;
    }

    /// <summary>The user's turn: plays the pre-selected action when its price still holds, otherwise shows the buttons.</summary>
    public void HandleMyTurn()
    {
        SetPreselectButtons(false);
        Log.Info(PreselectionActionLog + preselectAction);
        Log.Info(PreselectionCallAmountLog + preselectCallAmount);
        Log.Info(CallAmountLog + PlayerData.callAmount);
        // A pre-selection is only good for the price it was made at. Made at 40 and facing 120, it
        // is dropped and the buttons are shown; still facing 40, it is played at once.
        if (preselectAction.Length == 0 || preselectCallAmount != PlayerData.callAmount)
        {
            EnableActionButtons();
        }
        else
        {
            switch (preselectAction)
            {
                case ActionNames.Fold:
                    Fold();
                    break;
                case ActionNames.Check:
                    Check();
                    break;
                case ActionNames.Call:
                    Call();
                    break;
                case CallAny:
                    // Both amounts are equal in this branch, so zero means there is nothing to
                    // call and the action becomes a check.
                    if (preselectCallAmount != 0)
                    {
                        Call();
                    }
                    else
                    {
                        Check();
                    }
                    break;
            }
        }
        // Must follow the switch, which still reads the stored action and amount. Clearing them
        // here keeps a pre-selection from being played on a later turn.
        ResetPreselectionState();
        SetPreselectButtons(false);
    }

    public void EnableActionButtons()
    {
        // All three buttons are shown first; the second switch then hides the right-hand one when
        // the code has no second part, as with a plain "check".
        FoldButtonObject.Active = true;
        CheckCallButtonObject.Active = true;
        RaiseBetButtonObject.Active = true;
        var code = PlayerData.possibleActions;
        switch (FirstPart(code))
        {
            case ActionNames.Check:
                SetLabel(CheckCallButtonObject, CheckLabel);
                break;
            case ActionNames.Call:
                SetLabel(CheckCallButtonObject, CallLabelPrefix + PlayerData.callAmount);
                break;
            case ActionNames.AllIn:
                SetLabel(CheckCallButtonObject, AllInLabel);
                break;
            default:
                Log.Info(NeverLog);
                break;
        }
        switch (SecondPart(code))
        {
            case null:
                RaiseBetButtonObject.Active = false;
                break;
            case ActionNames.Bet:
                Log.Info(RightBetLog);
                SetLabel(RaiseBetButtonObject, BetLabel);
                break;
            case ActionNames.Raise:
                Log.Info(RightRaiseLog);
                SetLabel(RaiseBetButtonObject, RaiseLabel);
                break;
            case ActionNames.AllIn:
                Log.Info(RightAllInLog);
                SetLabel(RaiseBetButtonObject, AllInLabel);
                break;
            default:
                Log.Info(NeverLog);
                break;
        }
    }

    /// <summary>
    /// Also closes the slider panel, so no half-chosen amount stays on screen once the turn has
    /// been answered.
    /// </summary>
    public void DisableActionButtons()
    {
        HideActionButtons();
        sliderHandler?.SetupSlider(false);
    }

    private void HideActionButtons()
    {
        FoldButtonObject.Active = false;
        CheckCallButtonObject.Active = false;
        RaiseBetButtonObject.Active = false;
    }

    /// <summary>Whether any of the three action buttons is shown (the user may act now).</summary>
    public bool AreActionButtonsShown => FoldButtonObject.Active || CheckCallButtonObject.Active || RaiseBetButtonObject.Active;

    public void EnableFoldCallButtons()
    {
        FoldButtonObject.Active = true;
        CheckCallButtonObject.Active = true;
    }

    public void DisableFoldCallButtons()
    {
        FoldButtonObject.Active = false;
        CheckCallButtonObject.Active = false;
    }

    public void EnableMinMaxPotButtons()
    {
        MinButtonObject.Active = true;
        PotButtonObject.Active = true;
        MaxButtonObject.Active = true;
    }

    public void DisableMinMaxPotButtons()
    {
        MinButtonObject.Active = false;
        PotButtonObject.Active = false;
        MaxButtonObject.Active = false;
    }

    /// <summary>
    /// Reached from the button and from a pre-selection in HandleMyTurn. The buttons are hidden
    /// before posting, so they are already gone when the message leaves.
    /// </summary>
    public void Fold()
    {
        DisableActionButtons();
        PostAction(ActionNames.Fold);
    }

    public void Check()
    {
        DisableActionButtons();
        PostAction(ActionNames.Check);
    }

    public void Call()
    {
        DisableActionButtons();
        PostAction(ActionNames.Call);
    }

    /// <summary>
    /// Either half of the code can be all-in, so both the middle and the right-hand button can lead
    /// here. No amount is posted with it.
    /// </summary>
    public void AllIn()
    {
        DisableActionButtons();
        DisableMinMaxPotButtons();
        PostAction(ActionNames.AllIn);
    }

    public void CheckOrCall()
    {
        switch (FirstPart(PlayerData.possibleActions))
        {
            case ActionNames.Check:
                Check();
                break;
            case ActionNames.Call:
                Call();
                break;
            case ActionNames.AllIn:
                AllIn();
                break;
            default:
                Log.Info(NeverLog);
                break;
        }
    }

    public void RaiseOrBet()
    {
        switch (SecondPart(PlayerData.possibleActions))
        {
            case ActionNames.AllIn:
                AllIn();
                break;
            case ActionNames.Bet:
                Bet();
                break;
            case ActionNames.Raise:
                Raise();
                break;
            default:
                Log.Info(NeverLog);
                break;
        }
    }

    public void Bet() => BetOrRaise(ActionNames.Bet);

    public void Raise() => BetOrRaise(ActionNames.Raise);

    /// <summary>
    /// The first press opens the slider and posts nothing; the second posts. With a minimum of 40,
    /// the first press opens at 40, the user moves to 120, and the second press posts 120. The
    /// extra-time call comes before the branches, so it runs on both presses.
    /// </summary>
    private void BetOrRaise(string action)
    {
        GrantExtraTimeToMe();
        var slider = sliderHandler;
        if (slider is null)
        {
            return;
        }
        if (!slider.IsSliderActive())
        {
            // Fold and Call stay at hand while the amount is chosen: changing one's mind must not cost the turn.
            slider.SetupSlider(true);
            EnableMinMaxPotButtons();
            return;
        }
        slider.SetupSlider(false);
        DisableActionButtons();
        DisableMinMaxPotButtons();
        // Reading after the slider closes works because only opening it moves the value back to
        // the minimum.
        var amount = PlayerData.raiseBetAmountSelected;
        if (action == ActionNames.Bet)
        {
            Log.Info(BetPostedLog + amount);
            // The amount travels in the field matching the action, Bet here and Raise below; the
            // other field is left out.
            PostAction(new UserActionMessage(ActionNames.Bet, Bet: amount));
        }
        else
        {
            Log.Info(RaisePostedLog + amount);
            PostAction(new UserActionMessage(ActionNames.Raise, Raise: amount));
        }
    }

    /// <summary>
    /// Backs out without posting. The right-hand button was never hidden by opening the slider, so
    /// pressing it again starts over from the minimum.
    /// </summary>
    public void CloseSliderButtonClicked()
    {
        sliderHandler?.SetupSlider(false);
        DisableMinMaxPotButtons();
        EnableFoldCallButtons();
    }

    public void Min() => sliderHandler?.SetMinSliderValue();

    public void Max() => sliderHandler?.SetMaxSliderValue();

    /// <summary>
    /// SetSliderValue keeps the sum within the turn's limits. A call of 20 into a pot of 100 asks
    /// for 120, but with a maximum of 80 the slider stops at 80.
    /// </summary>
    public void Pot() => sliderHandler?.SetSliderValue(PlayerData.callAmount + PlayerData.potAmount);

    /// <summary>The server reported the user's action: the pre-selection starts again unless the user is out of the betting.</summary>
    public void HandleMyTurnComplete(string action)
    {
        if (action is not (ActionNames.Fold or ActionNames.AllIn))
        {
            ResetPreselectionState();
        }
    }

    private void PostAction(string action) => PostAction(new UserActionMessage(action));

    /// <summary>Posts an action naming the user's turn it answers (a kick names its own), so the server never applies it to a later one.</summary>
    private void PostAction(UserActionMessage message) =>
        EventListeners.PostAction((message.Reference is null ? message with { Reference = ownTurnReference } : message).ToTree());

    private static void PostAction(TreeValue message) => EventListeners.PostAction(message);

    /// <summary>
    /// A button without a label is left as it is.
    /// </summary>
    private static void SetLabel(Button button, string text)
    {
        if (button.Label is { } label)
        {
            label.Content = text;
        }
    }
}
