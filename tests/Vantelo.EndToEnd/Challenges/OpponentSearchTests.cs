/*
 * Checks how the challenge menu leads to an opponent: by nickname, from the list of pros, or by
 * the last active pro. Each test signs in on a ChallengeLobbyRig, stores the extra players it
 * needs before opening the menu, starts one search and runs a few frames for the answer. The paths
 * meet in the creation screen, whose OpponentID shows who was picked. A nickname search can also
 * end in an error popup, a list of several pros or nothing.
 */
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.State;
using Vantelo.Engine.Input;
using Vantelo.GameServer.Challenges;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>The three ways to pick a pro, against the real `searchByNick` and the stored players.</summary>
public sealed class OpponentSearchTests
{
    /// <summary>
    /// What the menu shows after a search: no change, the error popup, the creation screen or the
    /// result list.
    /// </summary>
    public enum Seen
    {
        Nothing,
        Error,
        Config,
        List,
    }

    /// <summary>
    /// Each row holds the typed text, the expected screen, and the popup's heading and message,
    /// which are null when no popup is due.
    /// </summary>
    public static TheoryData<string, Seen, string?, string?> Searches => new()
    {
        // Nobody has the nickname: the server's "label: name" names him in the popup.
        { "alice", Seen.Error, ChallengeMenu.OopsNotFound + "alice.", ChallengeMenu.CheckName },
        // The player himself and a player who is not a pro are never offered.
        { "SELF", Seen.Error, ChallengeMenu.OopsNoUsers, ChallengeMenu.NotAPro },
        { "plainjane", Seen.Error, ChallengeMenu.OopsNoUsers, ChallengeMenu.NotAPro },
        // One pro: straight to the creation screen; two: the list with nicknames.
        { HousePros.All[1].Nick, Seen.Config, null, null },
        { "Twin", Seen.List, null, null },
        { "   ", Seen.Nothing, null, null },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void A_nickname_search_opens_the_one_pro_lists_several_or_says_why_there_is_nobody(string typed, Seen seen, string? oops, string? message)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // Stored as a non-pro, so that the nickname exists and still must not be offered.
        rig.Player("plain", "plainjane", "Plain Jane", pro: false);
        rig.Player("twin-a", "Twin", "Twin Alpha");
        rig.Player("twin-b", "Twin", "Twin Beta");
        var menu = rig.OpenMenu();
        // SELF is only a marker: the player's nickname is known after sign-in, too late for the
        // static test data.
        menu.NicknameTextObject!.Value = typed == "SELF" ? GameState.nickname! : typed;
        rig.Find<Vantelo.Engine.Ui.Button>(menu.Element, "SearchButton").Click();
        rig.Frames(3);

        Assert.False(menu.FullPageLoadingPopup!.IsShown);
        // All three screens are checked in every case, so the expected one must be open and the
        // other two closed; for blank input all three stay closed.
        Assert.Equal(seen == Seen.Error, menu.SearchByNickError!.Popup!.IsShown);
        Assert.Equal(seen == Seen.Config, menu.ChallengeConfig!.Element.Active);
        Assert.Equal(seen == Seen.List, menu.SearchResultsList!.Element.Active);
        switch (seen)
        {
            case Seen.Error:
                Assert.Equal(oops, menu.SearchByNickError.OopsObject!.Content);
                Assert.Equal(message, menu.SearchByNickError.ErrorMessage!.Content);
                // Enter closes it, as its button does.
                rig.Key(Key.Enter);
                Assert.False(menu.SearchByNickError.Popup.IsShown);
                break;
            case Seen.Config:
                Assert.Equal(HousePros.All[1].Uid, menu.ChallengeConfig.OpponentID);
                Assert.Equal(HousePros.All[1].Display, menu.ChallengeConfig.DisplayNameObject!.Content);
                break;
            case Seen.List:
                var rows = menu.SearchResultsList.ProPlayersListButtons;
                Assert.Equal(["Twin Alpha", "Twin Beta"], rows.Select(r => r.DisplayNameObject!.Content));
                Assert.All(rows, r => Assert.True(r.NicknameIDText!.Active && r.NicknameIDText.Content == "Twin"));
                // Both rows carry the nickname Twin, so only the uid tells them apart; pressing
                // the second proves that a row passes on its own.
                rows[1].Press();
                Assert.Equal("twin-b", menu.ChallengeConfig.OpponentID);
                break;
            default:
                // Blank input opens nothing, which leaves the log line as the only sign that the
                // click was handled.
                Assert.True(rig.LogHas(ChallengeMenu.EmptyNicknameLog));
                break;
        }
    }

    [Fact]
    public void The_pro_list_leaves_out_the_player_even_as_a_pro_and_shows_no_nicknames()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // Gives the signed-in player a pro's profile, so his absence from the list cannot be put
        // down to his not being a pro.
        rig.Player(rig.Uid, GameState.nickname!, "Me Myself");
        rig.Player("plain", "plainjane", "Plain Jane", pro: false);
        // Ten guests on top of the house pros make the list long enough to scroll.
        var extra = Enumerable.Range(0, 10).Select(i => "Guest Pro " + i).ToList();
        for (var i = 0; i < extra.Count; i++)
        {
            rig.Player("pro-" + i, "gp" + i, extra[i]);
        }
        var menu = rig.OpenMenu();
        menu.ChallengeProsButtonClicked();
        rig.Frames(3);

        var list = menu.ProPlayersList!;
        Assert.False(list.LoadingObject!.Active);
        var names = list.ProPlayersListButtons.Select(r => r.DisplayNameObject!.Content).Order().ToList();
        // Both sides are sorted because the order of rows is not part of the check. The names must
        // match exactly, so Plain Jane or Me Myself in the list would fail it.
        Assert.Equal(HousePros.All.Select(p => p.Display).Concat(extra).Order(), names);
        Assert.All(list.ProPlayersListButtons, r => Assert.False(r.NicknameIDText!.Active || r.IDText!.Active));
        Assert.True(rig.LogHas(ProPlayerList.NotMyselfLog));

        // The wheel scrolls a list longer than its window.
        var content = list.ProPlayersListContent!;
        Assert.True(content.MaxScroll > 0);
        rig.Host.Scroll(content, 2);
        rig.Frame();
        Assert.True(content.ScrollOffset > 0);

        // Found by uid, since the position of a row is not fixed here.
        var pick = list.ProPlayersListButtons.First(r => r.uid == HousePros.All[2].Uid);
        pick.Press();
        Assert.True(menu.ChallengeConfig!.Element.Active);
        Assert.Equal(HousePros.All[2].Uid, menu.ChallengeConfig.OpponentID);

        // Escape closes the creation screen, then the pro list, then the menu itself.
        rig.Back();
        Assert.False(menu.ChallengeConfig.Element.Active);
        rig.Back();
        Assert.False(list.Element.Active);
        rig.Back();
        Assert.False(menu.Element.Active);
        // Three steps back close three layers; none of them may reach the lobby's question about
        // leaving the game.
        Assert.False(rig.Lobby.ExitConfirmationPopup!.IsShown);
    }

    [Fact]
    public void The_last_active_pro_opens_the_creation_screen_on_him()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        var menu = rig.OpenMenu();
        menu.ChallengeLastActiveButtonClicked();
        rig.Frames(3);
        Assert.True(menu.ChallengeConfig!.Element.Active);
        // Any house pro will do, as the test does not fix which of them was active last.
        Assert.True(HousePros.IsHouse(menu.ChallengeConfig.OpponentID));
    }
}
