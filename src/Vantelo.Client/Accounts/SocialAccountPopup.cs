using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>The login screen's social-network login: this machine's people to pick, or a server's id-and-secret form; closing it backs out.</summary>
public sealed class SocialAccountPopup : Component
{
    public const string Title = "Continue as";
    public const string SignInTitle = "Your social account";
    public const string SignInHint = "Your social id and your secret. The first time, the secret you type becomes yours (at least 8 characters).";

    public Popup? Popup;
    public Text? Heading;
    public ScrollList? People;
    public TextInput? IdField;
    public TextInput? SecretField;
    public Text? Hint;
    public Button? LogInButton;

    private Action<string?>? pending;
    private Action<SocialSignIn?>? pendingSignIn;

    /// <summary>Builds the popup under <paramref name="parent"/>.</summary>
    public static SocialAccountPopup Build(Element parent)
    {
        var popup = LobbyKit.Dialog(parent, "SocialAccountPopup", Title, new Vector2(900, 1200));
        var list = new ScrollList("People") { Spacing = 16, ClipsChildren = true };
        list.Place(LobbyKit.Top, new Vector2(0, 600), new Vector2(800, 860));
        popup.Panel.Add(list);
        var component = popup.AddComponent(new SocialAccountPopup { Popup = popup, People = list, Heading = popup.Panel.FindDeep("Title") as Text });
        component.IdField = LobbyKit.Input(popup.Panel, "SocialIdField", "Social id", new Vector2(0, 240));
        component.SecretField = LobbyKit.Input(popup.Panel, "SocialSecretField", "Secret", new Vector2(0, 370), password: true);
        component.SecretField.Submitted += _ => component.SubmitSignIn();
        component.Hint = LobbyKit.Label(popup.Panel, "SocialSignInHint", SignInHint, LobbyKit.Top, new Vector2(0, 530), new Vector2(760, 200), 32f, LobbyKit.Ink);
        component.LogInButton = LobbyKit.Button(popup.Panel, "SocialLogInButton", "Log in", LobbyKit.Bottom, new Vector2(0, -220), new Vector2(340, 100), LobbyKit.Felt, component.SubmitSignIn);
        var cancel = LobbyKit.Button(popup.Panel, "CancelButton", "Cancel", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(340, 100), LobbyKit.Red, () => component.Pick(null));
        LobbyKit.Keys(popup, cancel, component.LogInButton);
        component.ShowForm(false);
        return component;
    }

    /// <summary>Asks for an id and secret; <paramref name="answered"/> gets them, or none on cancel.</summary>
    public void ShowSignIn(Action<SocialSignIn?> answered)
    {
        Pick(null);
        pendingSignIn = answered;
        IdField!.Value = string.Empty;
        SecretField!.Value = string.Empty;
        ShowForm(true);
        Popup!.Show();
    }

    /// <summary>Answers the open sign-in with what was typed; nothing happens while a field is empty.</summary>
    public void SubmitSignIn()
    {
        var id = IdField!.Value.Trim();
        var secret = SecretField!.Value;
        if (id.Length == 0 || secret.Length == 0)
        {
            return;
        }
        var answer = pendingSignIn;
        pendingSignIn = null;
        SecretField.Value = string.Empty;
        Popup?.Hide();
        answer?.Invoke(new SocialSignIn(id, secret));
    }

    private void ShowForm(bool form)
    {
        People!.Active = !form;
        if (Heading is not null)
        {
            Heading.Content = form ? SignInTitle : Title;
        }
        IdField!.Active = form;
        SecretField!.Active = form;
        Hint!.Active = form;
        LogInButton!.Active = form;
    }

    /// <summary>Lists <paramref name="people"/>; <paramref name="chosen"/> gets the picked id, or none on cancel.</summary>
    public void Show(IReadOnlyList<SocialPersonInfo> people, Action<string?> chosen)
    {
        ArgumentNullException.ThrowIfNull(people);
        // A question still open is answered "backed out" before the new one replaces it.
        Pick(null);
        pending = chosen;
        ShowForm(false);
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
        var signIn = pendingSignIn;
        pending = null;
        pendingSignIn = null;
        if (SecretField is not null)
        {
            SecretField.Value = string.Empty;
        }
        Popup?.Hide();
        answer?.Invoke(id);
        signIn?.Invoke(null);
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
