/*
 * Tests the popup through which a player picks a social account or types an id and secret.
 * Requests go to the shared SocialAccountChooser, which passes them to the popup on the open login
 * screen, and the answer comes back through the caller's callback. Null means that the player
 * backed out or that there was no screen to ask on. The answers are collected in lists, so a
 * missing or doubled callback shows up as well.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Tests.Accounts;

public sealed class SocialAccountPopupTests
{
    private static readonly SocialPersonInfo[] People = [new("100001", "Ada Lindqvist"), new("100002", "Bruno Okafor")];

    [Fact]
    public void The_login_screen_lists_the_accounts_and_answers_with_the_one_pressed_or_none_on_cancel()
    {
        var answers = new List<string?>();
        // No login screen exists yet, so the chooser answers null at once instead of leaving the
        // caller waiting.
        SocialAccountChooser.Shared.Choose(People, answers.Add);
        Assert.Equal([null], answers);

        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        SocialAccountChooser.Shared.Choose(People, answers.Add);
        var popup = rig.Host.CurrentScreen!.Root.FindDeep("SocialAccountPopup")!.GetComponent<SocialAccountPopup>()!;
        Assert.True(popup.Popup!.IsShown);
        Assert.Equal(["Ada Lindqvist", "Bruno Okafor"], popup.People!.Rows.Select(r => ((Button)r).Label!.Content));

        ((Button)popup.People.Rows[1]).Click();
        // Rows follow the order of People, so pressing index 1 answers with the second person's
        // id.
        Assert.Equal([null, "100002"], answers);
        Assert.False(popup.Popup.IsShown);

        SocialAccountChooser.Shared.Choose(People, answers.Add);
        popup.Pick(null);
        Assert.Equal([null, "100002", null], answers);
    }

    [Fact]
    public void A_servers_network_asks_for_id_and_secret_answers_with_them_only_when_both_are_typed_and_forgets_the_secret()
    {
        var answers = new List<SocialSignIn?>();
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        SocialAccountChooser.Shared.AskSignIn(answers.Add);
        var popup = rig.Host.CurrentScreen!.Root.FindDeep("SocialAccountPopup")!.GetComponent<SocialAccountPopup>()!;
        Assert.True(popup.Popup!.IsShown);
        Assert.False(popup.People!.Active);
        Assert.True(popup.SecretField!.IsPassword);

        // The spaces must be gone from the answer, which holds the plain "100002".
        popup.IdField!.Value = " 100002 ";
        // With the secret still empty, submitting does nothing and the question stays open.
        popup.SubmitSignIn();
        Assert.Empty(answers);
        popup.SecretField.Value = "bruno's own secret";
        popup.SubmitSignIn();

        Assert.Equal([new SocialSignIn("100002", "bruno's own secret")], answers);
        Assert.False(popup.Popup.IsShown);
        Assert.Equal(string.Empty, popup.SecretField.Value);
        // Keeps the secret out of the text form of the answer, where a log line could otherwise
        // show it.
        Assert.DoesNotContain("bruno's own secret", answers[0]!.ToString(), StringComparison.Ordinal);

        // Asking again must start with empty fields, even after an answered question.
        SocialAccountChooser.Shared.AskSignIn(answers.Add);
        Assert.Equal(string.Empty, popup.IdField.Value);
        popup.SecretField.Value = "typed, then cancelled";
        popup.Pick(null);
        Assert.Null(answers[^1]);
        Assert.Equal(string.Empty, popup.SecretField.Value);

        // The popup serves both questions, so asking for a choice has to bring the list back and
        // hide the secret field.
        SocialAccountChooser.Shared.Choose(People, _ => { });
        Assert.True(popup.People.Active);
        Assert.False(popup.SecretField.Active);
    }

    [Fact]
    public void Closing_the_lobby_with_the_question_open_backs_out()
    {
        var answers = new List<string?>();
        // Disposing the rig at the end of this block closes the lobby while the question is still
        // unanswered.
        using (var rig = new LobbyRig())
        {
            rig.LaunchToLobby();
            SocialAccountChooser.Shared.Choose(People, answers.Add);
        }
        Assert.Equal([null], answers);
        // With the screen gone, a new question is again answered with null at once, so the shared
        // chooser kept no link to the closed popup.
        SocialAccountChooser.Shared.Choose(People, answers.Add);
        Assert.Equal([null, null], answers);
    }
}
