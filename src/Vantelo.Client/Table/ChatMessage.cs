using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>One row of the chat list: the sender, ":" and the message.</summary>
public sealed class ChatMessage : Component
{
    public required Text NicknameText { get; init; }

    public required Text MessageText { get; init; }

    public void SetMessage(string sender, string message)
    {
        NicknameText.Content = sender + ":";
        MessageText.Content = message;
    }
}
