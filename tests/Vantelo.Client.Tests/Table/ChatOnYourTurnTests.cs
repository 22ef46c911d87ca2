/*
 * Opens the chat while the player in seat s2 has to act, then taps a ready chat line and the fold
 * button. Both must get through: the open chat may not cover the action bar, nor the turn block
 * the chat.
 */
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>The chat open while it is the player's turn: the table's buttons still answer, and so do the chat's.</summary>
public sealed class ChatOnYourTurnTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void With_the_chat_open_on_the_turn_a_line_goes_out_and_the_action_bar_still_acts()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        rig.Game(LiveTableRig.StartGame());
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        rig.SeatMessage(NextMessage.For("call_raise", 20, 40, 990));
        rig.Run(0.3);

        rig.Host.Tap(rig.Table.ChatButton);
        Assert.True(rig.Chat.IsShown);
        rig.Host.Tap(rig.Chat.LineButtons[0]);
        rig.Host.Tap(rig.Actions.FoldButtonObject);
        rig.Run(0.2);

        Assert.True(rig.LogHas(ChatService.SentLog));
        // Exactly one action is posted, so sending the chat line did not act at the table.
        Assert.Equal([ActionNames.Fold], rig.Posted().Select(p => p.Action));
    }
}
