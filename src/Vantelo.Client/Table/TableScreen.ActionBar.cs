/*
 * Lays out the betting controls at the foot of the table view and hands them to two components
 * that share one element. The action row and the pre-selection row sit in a bar, while the amount
 * panel is a separate child of the view. `SliderHandler` receives the panel with its slider and
 * texts, `PlayerActions` receives the buttons, and the latter goes back to `Create`.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

public static partial class TableScreen
{
    /// <summary>Where the action bar sits on the 1080 × 1920 design.</summary>
    public static readonly Vector2 ActionBarCentre = new(540, 1830);

    private static PlayerActions BuildActionBar(Element view)
    {
        // The bar spans 1620 to 1920 on the design (1770 ± 150), so a button at y 210 inside it
        // lands at 1830, the height of `ActionBarCentre`. Move the two together.
        var bar = Place(view, new Element("ActionButtons"), new Vector2(540, 1770), new Vector2(1080, 300));
        var buttonSize = new Vector2(330, 120);
        var fold = MakeButton(bar, "FoldButtonObject", "Fold", new Vector2(195, 210), buttonSize, ButtonRed);
        var checkCall = MakeButton(bar, "CheckCallButtonObject", PlayerActions.CheckLabel, new Vector2(540, 210), buttonSize, ButtonBlue);
        var raiseBet = MakeButton(bar, "RaiseBetButtonObject", PlayerActions.RaiseLabel, new Vector2(885, 210), buttonSize, ButtonGreen);

        // The pre-selection row shares the action row's columns and its bottom edge (220 + 50 =
        // 210 + 60 = 270), so the rows cover each other if both are shown. Which one shows is not
        // decided here.
        var preSize = new Vector2(330, 100);
        var preFold = MakeButton(bar, "PreSelectFoldButtonObject", "Fold", new Vector2(195, 220), preSize, ButtonGrey, 34);
        var preCheck = MakeButton(bar, "PreSelectCheckCallButtonObject", PlayerActions.CheckLabel, new Vector2(540, 220), preSize, ButtonGrey, 34);
        var preAny = MakeButton(bar, "PreSelectCallAnyButtonObject", "Call Any", new Vector2(885, 220), preSize, ButtonGrey, 34);

        // The amount panel: heading and amount, the slider with its plus and minus, the close button and the three shortcuts.
        var panel = Place(view, new Picture("SliderPanel") { Tint = PanelDark with { A = 0.92f } }, new Vector2(540, 1090), new Vector2(1040, 260));
        var heading = MakeText(panel, "RaiseBetText", PlayerActions.RaiseLabel, new Vector2(170, 45), new Vector2(300, 60), 40, Color.White);
        var amount = MakeText(panel, "RaiseAmount", "0", new Vector2(520, 45), new Vector2(360, 70), 52, Color.FromHex("#F2D27A"));
        var close = MakeButton(panel, "CloseSliderButton", "×", new Vector2(975, 45), new Vector2(80, 80), ButtonGrey, 48);
        var minus = MakeButton(panel, "DecreaseBetButton", "-", new Vector2(70, 128), new Vector2(90, 80), ButtonGrey, 56);
        // The track runs from 160 to 880, which leaves 45 units to the minus button (ending at
        // 115) and to the plus button (starting at 925).
        var slider = Place(panel, new WheelSlider("AmountSelector"), new Vector2(520, 128), new Vector2(720, 44));
        slider.Handle.Size = new Vector2(64, 64);
        var plus = MakeButton(panel, "IncreaseBetButton", "+", new Vector2(970, 128), new Vector2(90, 80), ButtonGrey, 56);
        var min = MakeButton(panel, "MinButtonObject", "Min", new Vector2(250, 215), new Vector2(220, 64), ButtonBlue, 34);
        var pot = MakeButton(panel, "PotButtonObject", "Pot", new Vector2(520, 215), new Vector2(220, 64), ButtonBlue, 34);
        var max = MakeButton(panel, "MaxButtonObject", "Max", new Vector2(790, 215), new Vector2(220, 64), ButtonBlue, 34);

        bar.AddComponent(new SliderHandler
        {
            Panel = panel,
            RaiseBetText = heading,
            AmountSelector = slider,
            RaiseAmount = amount,
        });
        // `PreselectNormalTint` repeats the colour given to the pre-selection buttons above, so
        // change both together to keep them alike.
        return bar.AddComponent(new PlayerActions
        {
            FoldButtonObject = fold,
            CheckCallButtonObject = checkCall,
            RaiseBetButtonObject = raiseBet,
            MinButtonObject = min,
            PotButtonObject = pot,
            MaxButtonObject = max,
            CloseSliderButtonObject = close,
            IncreaseBetButtonObject = plus,
            DecreaseBetButtonObject = minus,
            PreSelectFoldButtonObject = preFold,
            PreSelectCheckCallButtonObject = preCheck,
            PreSelectCallAnyButtonObject = preAny,
            PreselectNormalTint = ButtonGrey,
        });
    }
}
