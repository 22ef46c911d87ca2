using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Tests.TableView;

/// <summary>Larger text at the table: the key labels grow where their plates have room and never run out of them; a name
/// too long for its plate is drawn smaller at either size.</summary>
[Collection(TableViewCollection.Name)]
public sealed class LargerTextLayoutTests
{
    // A guest's generated name, too long for the plate at any size it was set to, names nearly as long, and short ones that have room to grow.
    private static readonly string[] Names = ["Player8991305450", "Bo", "Christopher", "Anneliese", "Ezra", "Konstantina", "Lu", "Bartholomew", "Gwendolyn"];

    public static TheoryData<int, int, int> Tables => new()
    {
        { 2, 1080, 1920 },
        { 6, 1080, 1920 },
        { 9, 1080, 1920 },
        { 9, 1536, 2048 },
        { 6, 1125, 2436 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_seats_pot_balance_and_notices_keep_their_text_inside_their_plates(int size, int width, int height)
    {
        using var rig = new TableViewRig(size, "s1", screenWidth: width, screenHeight: height);
        var d = rig.Display;
        var seats = d.seatObjects.Keys.ToArray();
        for (var i = 0; i < seats.Length; i++)
        {
            d.SetName(seats[i], Names[i]);
            d.SetBetAndStack(seats[i], 123_456, 9_876_543);
            d.DisplayExtraTime(seats[i]);
        }
        d.UpdatePot(12_345_678);
        d.DisplayWinner(seats[0], "Two pair, Aces and Kings", 1_234_567);
        var look = d.GetComponent<TableLook>()!;
        look.BalanceText.Content = "1,234,567";
        rig.Host.RunFrames(1);

        var labels = new List<(Text Text, Element Frame)>
        {
            (d.PotAmountText, d.PotAmountObject),
            (look.BalanceText, look.BalanceText.Parent!),
            (d.WinningCombinationText.Get<Text>("HandDescription"), d.WinningCombinationText),
            (d.PleaseWaitForOtherPlayerText.Get<Text>("Text"), d.PleaseWaitForOtherPlayerText),
            (d.PleaseWaitForHandToCompleteText.Get<Text>("Text"), d.PleaseWaitForHandToCompleteText),
        };
        foreach (var view in d.seatObjects.Values)
        {
            labels.Add((view.PlayerName, view.NameHolder));
            labels.Add((view.PlayerStack, view.NameHolder));
            labels.Add((view.BetText, view.BetHolder));
            labels.Add((view.ExtraTimetext, view.ExtraTime));
        }
        LabelInk.AssertLargerTextFits(rig.Host.Loop, rig.Host.Renderer, labels, mustGrow: [d.PotAmountText, d.SeatView("s2")!.PlayerName], everyLabelFits: true);
    }
}
