using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>The bet and raise amount slider of the action bar, with its plus and minus buttons and the chosen amount.</summary>
public sealed class SliderHandler : Component
{
    public const string RaiseHeading = "Raise";
    public const string BetHeading = "Bet";
    public const string AllInHeading = "All In";

    /// <summary>What the plus and minus buttons add or take away.</summary>
    public const int Step = 5;

    /// <summary>The big blind of the hand being played: what an arrow key or a wheel notch moves the amount by.</summary>
    public long BigBlind { get; set; } = 20;

    /// <summary>The amount panel shown while an amount is chosen.</summary>
    public required Element Panel { get; init; }

    public required Text RaiseBetText { get; init; }

    public required Slider AmountSelector { get; init; }

    public required Text RaiseAmount { get; init; }

    public Picture FillBar => AmountSelector.FillBar;

    public Picture Handle => AmountSelector.Handle;

    protected override void OnOpen()
    {
        AmountSelector.ValueChanged += OnSliderValueChanged;
        Panel.Active = false;
    }

    protected override void OnClose() => AmountSelector.ValueChanged -= OnSliderValueChanged;

    private void OnSliderValueChanged(float value) => OnAmountChanged();

    /// <summary>Sets the range to this turn's limits; opening puts the slider at its minimum.</summary>
    public void SetupSlider(bool active)
    {
        AmountSelector.MinValue = float.MinValue;
        AmountSelector.MaxValue = PlayerData.maxBetRaiseAmount;
        AmountSelector.MinValue = PlayerData.minBetRaiseAmount;
        if (active)
        {
            AmountSelector.Value = PlayerData.minBetRaiseAmount;
            OnAmountChanged();
        }
        Panel.Active = active;
    }

    /// <summary>Below the maximum the slider takes the larger of the value and the minimum; at or above it, the maximum.</summary>
    public void SetSliderValue(float value)
    {
        AmountSelector.Value = value < AmountSelector.MaxValue ? MathF.Max(value, AmountSelector.MinValue) : AmountSelector.MaxValue;
        OnAmountChanged();
    }

    public void SetMinSliderValue() => SetSliderValue(AmountSelector.MinValue);

    public void SetMaxSliderValue() => SetSliderValue(AmountSelector.MaxValue);

    public long GetMinSliderValue() => (long)AmountSelector.MinValue;

    public long GetMaxSliderValue() => (long)AmountSelector.MaxValue;

    public bool IsSliderActive() => Panel.Active;

    public void IncreaseBetButtonClicked() => SetSliderValue(MathF.Truncate(AmountSelector.Value + Step));

    public void DecreaseBetButtonClicked() => SetSliderValue(MathF.Truncate(AmountSelector.Value - Step));

    /// <summary>Moves the amount by <paramref name="chips"/> (negative for fewer), within the turn's limits.</summary>
    public void MoveBy(long chips) => SetSliderValue(MathF.Truncate(AmountSelector.Value + chips));

    /// <summary>Fills the bar to the slider's position and takes the value, cut to whole chips, as the chosen amount.</summary>
    public void OnAmountChanged()
    {
        FillBar.FillAmount = AmountSelector.NormalizedValue;
        PlayerData.raiseBetAmountSelected = (long)AmountSelector.Value;
    }

    protected override void OnUpdate(in FrameTime time) => RefreshTexts();

    /// <summary>The heading and amount: "Raise" or "Bet" and the amount, or "All In" twice at the maximum.</summary>
    public void RefreshTexts()
    {
        if (PlayerData.raiseBetAmountSelected != PlayerData.maxBetRaiseAmount)
        {
            if (PlayerData.raiseBetAmountSelected == 0 && IsSliderActive())
            {
                SetMinSliderValue();
            }
            RaiseBetText.Content = (PlayerData.possibleActions ?? string.Empty).Contains("raise", StringComparison.Ordinal) ? RaiseHeading : BetHeading;
            RaiseAmount.Content = PlayerData.raiseBetAmountSelected.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            RaiseBetText.Content = AllInHeading;
            RaiseAmount.Content = AllInHeading;
        }
    }
}
