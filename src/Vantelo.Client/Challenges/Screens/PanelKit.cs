using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The shapes the challenge panels share: a full panel with its title and close button, a scrolling list, a message dialog.</summary>
public static class PanelKit
{
    public static readonly Vector2 PanelSize = new(1000, 1700);

    /// <summary>Where a panel of the lobby's layer sits: below the top bar, so the balance stays in sight while fees and prizes move it.</summary>
    public static readonly Vector2 LayerOffset = new(0, 100);

    /// <summary>A panel over the lobby with a gold rail, a title and a close button at the top right.</summary>
    /// <param name="inLayer">A panel of the lobby's layer (below the top bar); otherwise a screen covering its parent panel.</param>
    public static Picture Panel(Element parent, string name, string title, Action close, bool inLayer = false)
    {
        var panel = LobbyKit.Box(parent, name, LobbyKit.Centre, inLayer ? LayerOffset : Vector2.Zero, PanelSize, LobbyKit.Felt);
        panel.BlocksPointer = true;
        LobbyKit.Box(panel, "Rail", LobbyKit.Top, new Vector2(0, 6), new Vector2(PanelSize.X, 12), LobbyKit.Gold);
        LobbyKit.Label(panel, "Title", title, LobbyKit.Top, new Vector2(0, 100), new Vector2(760, 100), 64f, LobbyKit.Gold, bold: true);
        LobbyKit.Button(panel, "CloseButton", "✕", new Vector2(1f, 0f), new Vector2(-70, 80), new Vector2(100, 100), LobbyKit.Red, close);
        return panel;
    }

    /// <summary>A list of rows whose centre is <paramref name="y"/> below the top of <paramref name="parent"/>.</summary>
    public static ScrollList List(Element parent, string name, float y, float height)
    {
        var list = parent.Add(new ScrollList(name) { Spacing = 14 });
        list.Place(LobbyKit.Top, new Vector2(0, y), new Vector2(ChallengeRows.Width, height));
        return list;
    }

    /// <summary>A section heading, left-aligned with the lists.</summary>
    public static Text Heading(Element parent, string name, string text, float y)
    {
        var label = LobbyKit.Label(parent, name, text, LobbyKit.Top, new Vector2(0, y), new Vector2(ChallengeRows.Width, 70), 44f, LobbyKit.Cream, bold: true);
        label.Horizontal = HorizontalAlignment.Left;
        return label;
    }

    /// <summary>A dialog with a message and one button.</summary>
    public static (Popup Popup, Text Message) Message(Element parent, string name, string title, string button, Action press)
    {
        var popup = LobbyKit.Dialog(parent, name, title, new Vector2(880, 640));
        var message = LobbyKit.Label(popup.Panel, "ErrorPopupMessage", "", LobbyKit.Top, new Vector2(0, 280), new Vector2(780, 260), 40f, LobbyKit.Ink);
        LobbyKit.Button(popup.Panel, "Button", button, LobbyKit.Bottom, new Vector2(0, -80), new Vector2(360, 100), LobbyKit.Felt, press);
        return (popup, message);
    }
}
