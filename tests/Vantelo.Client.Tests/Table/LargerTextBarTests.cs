/*
 * Checks that the labels of the action bar, the amount panel, the top buttons, the leave dialog
 * and the chat lines stay inside their holders when text is enlarged. The test first plays a hand
 * up to the user's raise, so that the panel is really open, then gives each label with its
 * container to LabelInk.
 */
using Vantelo.Client.Table;
using Vantelo.Client.Tests.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>Larger text on the table screen's own parts: the action bar, the amount panel, the top buttons, the leave dialog and the chat's ready lines.</summary>
public sealed class LargerTextBarTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void On_the_turn_with_the_amount_panel_open_every_button_and_the_panel_keep_their_text_inside()
    {
        rig.OpenNlh(9);
        rig.Seat("s2");
        rig.Game(LiveTableRig.StartGame());
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        // The turn message comes first and the choices second; the run then outlasts the seat
        // message's delay, so the raise button can be tapped.
        rig.SeatMessage(NextMessage.For("call_raise", 20, 40, 990));
        rig.Run(0.3);
        rig.Host.Tap(rig.Actions.RaiseBetButtonObject);
        rig.Run(0.1);
        var slider = rig.Actions.Element.GetComponent<SliderHandler>()!;
        Assert.True(slider.IsSliderActive());
        // A five-digit amount with a separator makes a wide text, a harder case than the opening
        // raise.
        slider.RaiseAmount.Content = "12,345";

        var a = rig.Actions;
        Button[] buttons =
        [
            a.FoldButtonObject, a.CheckCallButtonObject, a.RaiseBetButtonObject, a.MinButtonObject, a.PotButtonObject, a.MaxButtonObject,
            a.CloseSliderButtonObject!, a.IncreaseBetButtonObject!, a.DecreaseBetButtonObject!,
            a.PreSelectFoldButtonObject, a.PreSelectCheckCallButtonObject, a.PreSelectCallAnyButtonObject,
            rig.Table.BackButton, rig.Table.ChatButton, rig.Table.IamBackButton, rig.Table.LeaveTableYesButton, rig.Table.LeaveTableNoButton,
            .. rig.Chat.LineButtons,
        ];
        var labels = buttons.Select(b => (b.Label!, (Element)b)).ToList();
        // The panel's two texts belong to no button, so they are measured against the panel
        // itself.
        labels.Add((slider.RaiseBetText, slider.Panel));
        labels.Add((slider.RaiseAmount, slider.Panel));

        LabelInk.AssertLargerTextFits(rig.Host.Loop, rig.Host.Renderer, labels, mustGrow: [a.FoldButtonObject.Label!, slider.RaiseAmount]);
    }
}
