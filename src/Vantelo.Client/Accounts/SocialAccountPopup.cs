using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>The login screen's list of social-network accounts to sign in as; closing it backs out of the login.</summary>
public sealed class SocialAccountPopup : Component
{
    public const string Title = "Continue as";

    public Popup? Popup;
    public ScrollList? People;

    private Action<string?>? pending;

    /// <summary>Builds the popup under <paramref name="parent"/>.</summary>
    public static SocialAccountPopup Build(Element parent)
    {
        var popup = LobbyKit.Dialog(parent, "SocialAccountPopup", Title, new Vector2(900, 1200));
        var list = new ScrollList("People") { Spacing = 16, ClipsChildren = true };
        list.Place(LobbyKit.Top, new Vector2(0, 600), new Vector2(800, 860));
        popup.Panel.Add(list);
        var component = popup.AddComponent(new SocialAccountPopup { Popup = popup, People = list });
        LobbyKit.Button(popup.Panel, "CancelButton", "Cancel", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(340, 100), LobbyKit.Red, () => component.Pick(null));
        return component;
    }

    /// <summary>Lists <paramref name="people"/>; <paramref name="chosen"/> gets the picked id, or none on cancel.</summary>
    public void Show(IReadOnlyList<SocialPersonInfo> people, Action<string?> chosen)
    {
        ArgumentNullException.ThrowIfNull(people);
        // A question still open is answered "backed out" before the new one replaces it.
        Pick(null);
        pending = chosen;
        People!.Clear();
        foreach (var person in people)
        {
            var id = person.Id;
            var row = new Button("Person" + id) { Tint = LobbyKit.Blue, Size = new Vector2(0, 110) };
            row.WithLabel(person.Name, 40f, LobbyKit.Cream);
            row.Clicked += () => Pick(id);
            People.AddRow(row);
        }
        People.Relayout();
        Popup!.Show();
    }

    /// <summary>Answers the open question with <paramref name="id"/> (none backs out) and hides the popup.</summary>
    public void Pick(string? id)
    {
        var answer = pending;
        pending = null;
        Popup?.Hide();
        answer?.Invoke(id);
    }

    protected override void OnOpen() => SocialAccountChooser.Shared.Popup = this;

    protected override void OnClose()
    {
        if (ReferenceEquals(SocialAccountChooser.Shared.Popup, this))
        {
            SocialAccountChooser.Shared.Popup = null;
        }
        Pick(null);
    }
}
