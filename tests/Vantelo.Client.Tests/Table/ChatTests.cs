/*
 * Checks the table chat from the message in the database to the row on the panel, including the
 * send button, the unread dot and the keyboard focus. A test seats the user, which starts the chat
 * subscription, then either pushes a message to the server as another player or sends one through
 * the panel, and runs frames until it has come back as a row.
 */
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Table;

public sealed class ChatTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    private string ChatPath => TablePaths.Table("Tables6P", LiveTableRig.TableId) + "/" + TablePaths.Chat;

    /// <summary>
    /// Reads the rig database's clock, so timestamps can be compared exactly with those the chat
    /// service stores.
    /// </summary>
    private long NowMs => rig.Db.Time.GetUtcNow().ToUnixTimeMilliseconds();

    private void Sit()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Writes straight to the server, past the chat service, as a message from another client would
    /// arrive.
    /// </summary>
    private void Other(string from, string text, long timestamp) =>
        rig.Server.Push(ChatPath, TreeValue.Map(("data", TreeValue.Of(text)), ("from", TreeValue.Of(from)), ("timestamp", TreeValue.Of(timestamp)))!);

    /// <summary>
    /// The nickname text already ends in a colon, so a row reads like "Bob: hi all".
    /// </summary>
    private IReadOnlyList<string> Rows() =>
        rig.Chat.MessagesContent.Rows.Select(r => r.GetComponent<ChatMessage>()!).Select(m => m.NicknameText.Content + " " + m.MessageText.Content).ToList();

    [Fact]
    public void OnlyMessagesFromTheSubscriptionOnAreShown()
    {
        rig.OpenNlh(6);
        // Pushed before the user sits down and stamped one second earlier, so it lies before the
        // point from which the chat listens.
        Other("Bob", "too early", NowMs - 1000);
        rig.Seat("s2");
        rig.Host.RunFrames(2);
        Assert.True(ChatService.IsSubscribed);
        Assert.Equal(NowMs, ChatService.listeningToChatFromTimestamp);

        // Stamped with exactly the starting time, which must still count as new.
        Other("Bob", "hi all", NowMs);
        rig.Host.RunFrames(2);

        Assert.Equal(["Bob: hi all"], Rows());
    }

    [Fact]
    public void TheUsersOwnLineComesBackThroughTheDatabase()
    {
        Sit();
        rig.Table.ChatButtonClicked();
        rig.Host.Tap(rig.Chat.LineButtons[2]);
        rig.Host.RunFrames(2);

        Assert.Equal(["Alice: Very nice hand"], Rows());
        Assert.True(rig.LogHas(ChatService.SentLog));
        // Single also proves that the line was stored only once.
        var stored = rig.Server.Get(ChatPath)!.Children.Values.Single();
        Assert.Equal(NowMs, stored.Child("timestamp")!.Long);
    }

    [Fact]
    public void AMessageWhileThePanelIsClosedMarksTheButtonUntilItOpens()
    {
        Sit();
        Other("Bob", "gg", NowMs);
        rig.Host.RunFrames(2);
        Assert.True(rig.Chat.NotificationDot.Active);

        rig.Host.Tap(rig.Table.ChatButton);
        Assert.True(rig.Chat.IsShown);
        Assert.False(rig.Chat.NotificationDot.Active);
    }

    [Fact]
    public void TheSendButtonWorksOnlyWithTextAndSendingEmptiesTheField()
    {
        Sit();
        rig.Host.Tap(rig.Table.ChatButton);
        var send = rig.Chat.SendButton;
        Assert.False(send.Interactable);

        rig.Host.Tap(rig.Chat.MessageTextInputField);
        rig.Host.Type("n");
        Assert.True(send.Interactable);
        // Deletes the only letter, so the button must switch off again when the text becomes empty
        // and not just start out disabled.
        rig.Host.PressKey(Engine.Input.Key.Backspace);
        Assert.False(send.Interactable);

        rig.Host.Type("nice river");
        rig.Host.Tap(send);
        rig.Host.RunFrames(2);
        Assert.Equal(string.Empty, rig.Chat.MessageTextInputField.Value);
        Assert.False(send.Interactable);
        Assert.Equal(["Alice: nice river"], Rows());
    }

    [Fact]
    public void TypingInTheChatDoesNotTriggerTheTableShortcuts()
    {
        Sit();
        rig.Game(LiveTableRig.StartGame());
        rig.Game(new CurrentNextMessage(null, "s2", 30));
        // Makes it the user's turn with a check allowed, so that the shortcut keys would have
        // something to post.
        rig.SeatMessage(NextMessage.For("check_bet", 0, 20, 990));
        rig.Run(0.3);
        rig.Host.Tap(rig.Table.ChatButton);
        rig.Host.Tap(rig.Chat.MessageTextInputField);
        rig.Host.PressKey(Engine.Input.Key.X);
        rig.Host.PressKey(Engine.Input.Key.C);

        Assert.Empty(rig.Posted());
        rig.Table.chatPopup!.Hide();
        // With the panel hidden and the focus cleared, the same C key must now post a check. This
        // shows that the earlier silence came from typing in the chat and not from a shortcut that
        // was unavailable.
        rig.Host.Loop.Pointer.Focus(null);
        rig.Host.RunFrames(1);
        rig.Host.PressKey(Engine.Input.Key.C);
        rig.Run(0.1);
        Assert.Equal(ActionNames.Check, rig.Posted().Single().Action);
    }
}
