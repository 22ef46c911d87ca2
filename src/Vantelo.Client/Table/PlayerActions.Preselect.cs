using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Table;

public sealed partial class PlayerActions
{
    public const string CallAny = "callAny";
    public const string PreselectionActionLog = "Preselection action = ";
    public const string PreselectionCallAmountLog = "Preselection call amount = ";
    public const string CallAmountLog = "Call amount in player data = ";

    public required Button PreSelectFoldButtonObject { get; init; }

    public required Button PreSelectCheckCallButtonObject { get; init; }

    public required Button PreSelectCallAnyButtonObject { get; init; }

    public Sprite? PreselectGreenButtonNormal { get; init; }

    public Sprite? PreselectGreenButtonSelected { get; init; }

    /// <summary>Tint of a chosen pre-selection when no chosen picture is given.</summary>
    public static readonly Color SelectedTint = Color.FromHex("#7CF0A0");

    /// <summary>Tint of a pre-selection that is not chosen when no normal picture is given; it must keep the white label readable.</summary>
    public Color PreselectNormalTint { get; init; } = Color.FromHex("#3A4250");

    /// <summary>The call amount last announced by a "preselect" message.</summary>
    public long preselectCallAmount;

    /// <summary>"" (none), "fold", "check", "call" or "callAny".</summary>
    public string preselectAction = string.Empty;

    /// <summary>Shows or hides the three pre-selection buttons; they stay hidden once the hand is over.</summary>
    public void SetPreselectButtons(bool active)
    {
        var shown = active && GameState.round != Gameplay.GameOverRound;
        PreSelectFoldButtonObject.Active = shown;
        PreSelectCheckCallButtonObject.Active = shown;
        PreSelectCallAnyButtonObject.Active = shown;
    }

    public void ResetPreselectionState()
    {
        preselectCallAmount = 0;
        preselectAction = string.Empty;
        SetPreselectLabel(CheckLabel);
        Look(PreSelectFoldButtonObject, false);
        Look(PreSelectCheckCallButtonObject, false);
        Look(PreSelectCallAnyButtonObject, false);
        SetPreselectButtons(true);
    }

    /// <summary>A "preselect" message: relabels the check/call pre-selection and drops a chosen check or call whose price changed.</summary>
    public void SetPreselectionCallAmount(long amount)
    {
        if (amount == preselectCallAmount)
        {
            return;
        }
        preselectCallAmount = amount;
        SetPreselectLabel(CallLabelPrefix + amount);
        RemoveCheckCallPreselection();
    }

    public void PreselectFold() => Toggle(ActionNames.Fold, PreSelectFoldButtonObject);

    public void PreselectCallAny() => Toggle(CallAny, PreSelectCallAnyButtonObject);

    public void PreselectCheckCall()
    {
        if (preselectAction is ActionNames.Check or ActionNames.Call)
        {
            RemoveAllPreselection();
            return;
        }
        RemoveAllPreselection();
        preselectAction = preselectCallAmount <= 0 ? ActionNames.Check : ActionNames.Call;
        Look(PreSelectCheckCallButtonObject, true);
    }

    private void Toggle(string action, Button button)
    {
        if (preselectAction == action)
        {
            RemoveAllPreselection();
            return;
        }
        RemoveAllPreselection();
        preselectAction = action;
        Look(button, true);
    }

    private void RemoveCheckCallPreselection()
    {
        if (preselectAction is ActionNames.Check or ActionNames.Call)
        {
            preselectAction = string.Empty;
            Look(PreSelectCheckCallButtonObject, false);
        }
    }

    private void RemoveAllPreselection()
    {
        preselectAction = string.Empty;
        Look(PreSelectFoldButtonObject, false);
        Look(PreSelectCheckCallButtonObject, false);
        Look(PreSelectCallAnyButtonObject, false);
    }

    /// <summary>Whether a pre-selection button shows the chosen look.</summary>
    public bool IsChosenLook(Button button) => ReferenceEquals(button.Sprite, PreselectGreenButtonSelected) && PreselectGreenButtonSelected is not null
        || (PreselectGreenButtonSelected is null && button.Tint == SelectedTint);

    private void Look(Button button, bool chosen)
    {
        if (PreselectGreenButtonSelected is not null)
        {
            button.Sprite = chosen ? PreselectGreenButtonSelected : PreselectGreenButtonNormal;
        }
        else
        {
            button.Tint = chosen ? SelectedTint : PreselectNormalTint;
        }
    }

    private void SetPreselectLabel(string text)
    {
        if (PreSelectCheckCallButtonObject.Label is { } label)
        {
            label.Content = text;
        }
    }
}
