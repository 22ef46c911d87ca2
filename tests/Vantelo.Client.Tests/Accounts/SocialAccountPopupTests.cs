/*
 * Checks the account question a social login puts to the player through the shared
 * SocialAccountChooser. With a lobby open, Choose shows a popup with one row per person and passes
 * the picked id to the callback; without one, it answers null at once. The answers list grows
 * through a test, so each assert also proves that no callback ran twice.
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
        SocialAccountChooser.Shared.Choose(People, answers.Add);
        Assert.Equal([null], answers);

        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        SocialAccountChooser.Shared.Choose(People, answers.Add);
        // The popup is already shown when Choose returns, so no frame has to run before it is
        // looked up.
        var popup = rig.Host.CurrentScreen!.Root.FindDeep("SocialAccountPopup")!.GetComponent<SocialAccountPopup>()!;
        Assert.True(popup.Popup!.IsShown);
        Assert.Equal(["Ada Lindqvist", "Bruno Okafor"], popup.People!.Rows.Select(r => ((Button)r).Label!.Content));

        ((Button)popup.People.Rows[1]).Click();
        Assert.Equal([null, "100002"], answers);
        Assert.False(popup.Popup.IsShown);

        SocialAccountChooser.Shared.Choose(People, answers.Add);
        // Picking null is the cancel path: it still answers, so the waiting login is not left
        // hanging.
        popup.Pick(null);
        Assert.Equal([null, "100002", null], answers);
    }

    [Fact]
    public void Closing_the_lobby_with_the_question_open_backs_out()
    {
        var answers = new List<string?>();
        // Leaving this block disposes the rig while the question is open, which must answer null;
        // the later Choose then finds no lobby and answers null directly.
        using (var rig = new LobbyRig())
        {
            rig.LaunchToLobby();
            SocialAccountChooser.Shared.Choose(People, answers.Add);
        }
        Assert.Equal([null], answers);
        SocialAccountChooser.Shared.Choose(People, answers.Add);
        Assert.Equal([null, null], answers);
    }
}
