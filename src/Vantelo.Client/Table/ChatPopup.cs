using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

/// <summary>The chat panel of an NLH table: five ready-made lines, a free-text field and the messages received since the user sat down.</summary>
public sealed class ChatPopup : Component
{
    /// <summary>The ready-made lines, one button each, in button order.</summary>
    public static readonly IReadOnlyList<string> Lines = ["Hello", "Good game", "Very nice hand", "I'm lucky", "Ouch!"];

    /// <summary>The panel itself (shown and hidden as a whole).</summary>
    public required Popup Panel { get; init; }

    public required Element NotificationDot { get; init; }

    public required TextInput MessageTextInputField { get; init; }

    public required Button SendButton { get; init; }

    public Button? CloseButton { get; init; }

    /// <summary>The five line buttons, in the order of <see cref="Lines"/>.</summary>
    public required IReadOnlyList<Button> LineButtons { get; init; }

    public required ScrollList MessagesContent { get; init; }

    /// <summary>Makes a row for one message (a copy of the row template).</summary>
    public required Func<(Element Row, ChatMessage Message)> ChatMessageTemplate { get; init; }

    public bool IsShown => Panel.Active;

    protected override void OnOpen()
    {
        for (var i = 0; i < LineButtons.Count && i < Lines.Count; i++)
        {
            var line = Lines[i];
            LineButtons[i].Clicked += () => SendChatMessage(line);
        }
        SendButton.Clicked += SendButtonClicked;
        if (CloseButton is { } close)
        {
            close.Clicked += CloseButtonClicked;
        }
        MessageTextInputField.ValueChanged += OnTextValueChanged;
        MessageTextInputField.Submitted += OnSubmitted;
        NotificationDot.Active = false;
        Panel.Hide();
        OnTextFieldValueChanged();
    }

    protected override void OnClose()
    {
        MessageTextInputField.ValueChanged -= OnTextValueChanged;
        MessageTextInputField.Submitted -= OnSubmitted;
    }

    private void OnTextValueChanged(string value) => OnTextFieldValueChanged();

    private void OnSubmitted(string value)
    {
        if (SendButton.Interactable)
        {
            SendButtonClicked();
        }
    }

    public void Message1ButtonClicked() => SendChatMessage(Lines[0]);

    public void Message2ButtonClicked() => SendChatMessage(Lines[1]);

    public void Message3ButtonClicked() => SendChatMessage(Lines[2]);

    public void Message4ButtonClicked() => SendChatMessage(Lines[3]);

    public void Message5ButtonClicked() => SendChatMessage(Lines[4]);

    /// <summary>Shows the panel and clears the new-message marker.</summary>
    public void Show()
    {
        Panel.Show();
        NotificationDot.Active = false;
    }

    public void Hide() => Panel.Hide();

    public void CloseButtonClicked() => Hide();

    public void SendButtonClicked()
    {
        var text = MessageTextInputField.Value;
        if (text.Length > 0)
        {
            SendChatMessage(text);
        }
        MessageTextInputField.Value = string.Empty;
        OnTextFieldValueChanged();
    }

    /// <summary>The send button works exactly when the field holds text.</summary>
    public void OnTextFieldValueChanged() => SendButton.Interactable = MessageTextInputField.Value.Length > 0;

    public void SendChatMessage(string message) =>
        ChatService.SendMessage(
            new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [ChatService.DataKey] = message,
                [ChatService.FromKey] = GameState.displayName ?? string.Empty,
            },
            null);

    /// <summary>Adds a received message at the end of the list; marks the chat button while the panel is closed.</summary>
    public void MessageReceived(TreeValue message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsShown)
        {
            NotificationDot.Active = true;
        }
        if (message.Child(ChatService.TimestampKey) is not { IsNumber: true })
        {
            return;
        }
        var from = message.Child(ChatService.FromKey) is { Kind: TreeKind.Text } f ? f.Text : string.Empty;
        var data = message.Child(ChatService.DataKey) is { Kind: TreeKind.Text } d ? d.Text : string.Empty;
        var (row, chat) = ChatMessageTemplate();
        MessagesContent.AddRow(row);
        chat.SetMessage(from, data);
        MessagesContent.ScrollTo(row);
    }
}
