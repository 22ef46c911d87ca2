using System.Numerics;
using Vantelo.Client.Theme;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.Table;

public static partial class TableScreen
{
    /// <summary>Where the action bar sits on the 1080 × 1920 design.</summary>
    public static readonly Vector2 ActionBarCentre = new(540, 1830);

    /// <summary>Where the amount panel sits on the design: below the board (centre 860, cards 182 high), above the player's cards.</summary>
    public static readonly Vector2 AmountPanelCentre = new(540, 1115);

    /// <summary>The amount panel's size: within the felt between the side seats (their plates end 254 units from either edge).</summary>
    public static readonly Vector2 AmountPanelSize = new(580, 290);

    private static PlayerActions BuildActionBar(Element view)
    {
        var bar = Place(view, new Element("ActionButtons"), new Vector2(540, 1770), new Vector2(1080, 300));
        var buttonSize = new Vector2(330, 120);
        var fold = MakeButton(bar, "FoldButtonObject", "Fold", new Vector2(195, 210), buttonSize, ButtonRed);
        var checkCall = MakeButton(bar, "CheckCallButtonObject", PlayerActions.CheckLabel, new Vector2(540, 210), buttonSize, ButtonBlue);
        var raiseBet = MakeButton(bar, "RaiseBetButtonObject", PlayerActions.RaiseLabel, new Vector2(885, 210), buttonSize, ButtonGreen);

        var preSize = new Vector2(330, 100);
        var preFold = MakeButton(bar, "PreSelectFoldButtonObject", "Fold", new Vector2(195, 220), preSize, ButtonGrey, TableKit.PreselectText);
        var preCheck = MakeButton(bar, "PreSelectCheckCallButtonObject", PlayerActions.CheckLabel, new Vector2(540, 220), preSize, ButtonGrey, TableKit.PreselectText);
        var preAny = MakeButton(bar, "PreSelectCallAnyButtonObject", "Call Any", new Vector2(885, 220), preSize, ButtonGrey, TableKit.PreselectText);

        // The amount panel: heading and amount, the slider with its plus and minus, the close button and the three
        // shortcuts. It sits on the felt between the board and the player's own cards, narrow enough to leave the side
        // seats' names, stacks and tags uncovered at every table size.
        var panel = Place(view, new AmountPanel("SliderPanel") { Tint = PanelDark with { A = 0.92f } }, AmountPanelCentre, AmountPanelSize);
        var heading = MakeText(panel, "RaiseBetText", PlayerActions.RaiseLabel, new Vector2(105, 45), new Vector2(190, 60), TypeScale.Field, Color.White);
        var amount = MakeText(panel, "RaiseAmount", "0", new Vector2(320, 45), new Vector2(240, 70), TableKit.AmountText, Color.FromHex("#F2D27A"));
        amount.ShrinkToFit = true;
        var close = MakeButton(panel, "CloseSliderButton", "×", new Vector2(525, 45), new Vector2(70, 70), ButtonGrey, TypeScale.Lead);
        var minus = MakeButton(panel, "DecreaseBetButton", "-", new Vector2(50, 135), new Vector2(76, 76), ButtonGrey, TypeScale.Strong);
        var slider = Place(panel, new WheelSlider("AmountSelector"), new Vector2(290, 135), new Vector2(360, 44));
        slider.Handle.Size = new Vector2(60, 60);
        var plus = MakeButton(panel, "IncreaseBetButton", "+", new Vector2(530, 135), new Vector2(76, 76), ButtonGrey, TypeScale.Strong);
        var min = MakeButton(panel, "MinButtonObject", "Min", new Vector2(105, 235), new Vector2(170, 64), ButtonBlue, TableKit.ChromeText);
        var pot = MakeButton(panel, "PotButtonObject", "Pot", new Vector2(290, 235), new Vector2(170, 64), ButtonBlue, TableKit.ChromeText);
        var max = MakeButton(panel, "MaxButtonObject", "Max", new Vector2(475, 235), new Vector2(170, 64), ButtonBlue, TableKit.ChromeText);

        bar.AddComponent(new SliderHandler
        {
            Panel = panel,
            RaiseBetText = heading,
            AmountSelector = slider,
            RaiseAmount = amount,
        });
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
