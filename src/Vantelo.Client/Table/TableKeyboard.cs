using Vantelo.Engine.Input;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>Desktop shortcuts for the action bar and the slider, and the mouse wheel on the slider; silent while a text field has focus.</summary>
/// <remarks>
/// X folds, C checks or calls, A bets or raises (a second A, or Enter, confirms the amount), Enter checks or calls when no amount is open,
/// Left and Right (and the wheel anywhere over the amount panel) move the amount by a big blind, with Shift by one chip;
/// Home and End go to the minimum and maximum, Up is the pot. Escape (the back key) closes the amount first, then asks to leave.
/// While a challenge or practice popup is up, Enter confirms it and Escape closes it.
/// </remarks>
public sealed class TableKeyboard : Component
{
    private KeyCatcher? catcher;
    private PlayerActions? actions;
    private SliderHandler? slider;
    private TableSceneManager? table;

    protected override void OnOpen()
    {
        actions = FindComponent<PlayerActions>();
        slider = FindComponent<SliderHandler>();
        table = FindComponent<TableSceneManager>();
        catcher = Element.Add(new KeyCatcher("KeyCatcher"));
        catcher.KeyPressed += OnKey;
        if (slider?.AmountSelector is WheelSlider wheel)
        {
            wheel.Wheeled += OnWheel;
        }
        if (slider?.Panel is AmountPanel panel)
        {
            panel.Wheeled += OnWheel;
        }
    }

    protected override void OnClose()
    {
        if (catcher is not null)
        {
            catcher.KeyPressed -= OnKey;
        }
        if (slider?.AmountSelector is WheelSlider wheel)
        {
            wheel.Wheeled -= OnWheel;
        }
        if (slider?.Panel is AmountPanel panel)
        {
            panel.Wheeled -= OnWheel;
        }
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // Focus comes back to the shortcuts whenever nothing else (a text field) holds it.
        if (catcher is not null && Loop.Pointer.Focused is null && catcher.ActiveInHierarchy)
        {
            Loop.Pointer.Focus(catcher);
        }
    }

    private void OnWheel(float notches)
    {
        if (slider is null || notches == 0)
        {
            return;
        }
        slider.MoveBy(notches > 0 ? StepFor(KeyModifiers.None) : -StepFor(KeyModifiers.None));
    }

    private void OnKey(Key key, KeyModifiers modifiers)
    {
        if (table?.AnswerPopupKey(key) == true)
        {
            return;
        }
        if (actions is null)
        {
            return;
        }
        var sliderOpen = slider?.IsSliderActive() == true;
        switch (key)
        {
            case Key.X:
                actions.FoldButtonObject.Click();
                break;
            case Key.C:
                actions.CheckCallButtonObject.Click();
                break;
            case Key.A:
                actions.RaiseBetButtonObject.Click();
                break;
            case Key.Enter:
                (sliderOpen ? actions.RaiseBetButtonObject : actions.CheckCallButtonObject).Click();
                break;
            case Key.Left when sliderOpen:
                slider!.MoveBy(-StepFor(modifiers));
                break;
            case Key.Right when sliderOpen:
                slider!.MoveBy(StepFor(modifiers));
                break;
            case Key.Home when sliderOpen:
                actions.MinButtonObject.Click();
                break;
            case Key.End when sliderOpen:
                actions.MaxButtonObject.Click();
                break;
            case Key.Up when sliderOpen:
                actions.PotButtonObject.Click();
                break;
            case Key.Escape:
                if (sliderOpen)
                {
                    actions.CloseSliderButtonClicked();
                }
                else
                {
                    table?.BackButtonClicked();
                }
                break;
        }
    }

    private long StepFor(KeyModifiers modifiers) => (modifiers & KeyModifiers.Shift) != 0 ? 1 : Math.Max(1, slider?.BigBlind ?? 1);

    /// <summary>Clicks a button the way a tap would (only while it is shown and interactable).</summary>
    public static void Press(Button button) => button?.Click();
}
