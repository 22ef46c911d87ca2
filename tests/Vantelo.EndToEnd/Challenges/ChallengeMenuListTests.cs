/*
 * Checks which of the player's challenges the menu lists and what it shows in place of a list. The
 * tests write index entries straight into the server's tree, open the menu through the rig and
 * compare its rows and panels. The order matters: the entries lie under the player's id, so they
 * are written after SignIn, and the menu reads them when it is shown, so they are written before
 * it opens. The guest and tutorial tests need no entries and look at the panels alone.
 */
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>The menu's list of the player's own challenges, its filters, the guest panel and the tutorial.</summary>
public sealed class ChallengeMenuListTests
{
    /// <summary>Index entries of every kind: created ones in each status, one received, one without `i_created`.</summary>
    private static void Index(ChallengeLobbyRig rig)
    {
        // A null `created` gives an entry whose flag is missing, which is a different case from
        // false.
        static TreeValue? Entry(string name, string status, bool? created) => TreeValue.Map(
            ("status", TreeValue.Of(status)),
            ("name", TreeValue.Of(name)),
            ("config", TreeValue.Map(
                ("i_created", created is { } c ? TreeValue.Of(c) : null),
                ("t_size", TreeValue.Of(6L)),
                ("num_hands", TreeValue.Of(20L)))));
        // Of the five entries three have the flag true. "abandoned" is a status the menu does not
        // know, and "c5" shows that a missing flag counts as not created.
        rig.Db.Server.Set(ChallengePaths.PlayerChallenges(rig.Uid), TreeValue.Map(
            ("c1", Entry("Mine pending", "pending", true)),
            ("c2", Entry("Mine done", "completed", true)),
            ("c3", Entry("Mine odd", "abandoned", true)),
            ("c4", Entry("Received", "pending", false)),
            ("c5", Entry("No flag", "pending", null))));
    }

    /// <summary>
    /// The entry with the unknown status falls under Complete, so that filter shows whatever is not
    /// pending.
    /// </summary>
    [Theory]
    [InlineData(ChallengeMenu.ChallengeFilter.All, new[] { "Mine pending", "Mine done", "Mine odd" })]
    [InlineData(ChallengeMenu.ChallengeFilter.Incomplete, new[] { "Mine pending" })]
    [InlineData(ChallengeMenu.ChallengeFilter.Complete, new[] { "Mine done", "Mine odd" })]
    public void Only_created_challenges_are_listed_and_the_filters_show_them_by_status_without_reading_again(ChallengeMenu.ChallengeFilter filter, string[] shown)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        Index(rig);
        var menu = rig.OpenMenu();
        rig.Frames(2);
        // Counts the rows before a filter is pressed: "Received" and "No flag" get none.
        Assert.Equal(3, menu.ChallengeButtons.Count);
        Assert.False(menu.NoChallengesObject!.Active);

        // A filter works on the rows as read: a challenge added now appears only after the next showing.
        rig.Db.Server.Set(ChallengePaths.PlayerChallenge(rig.Uid, "c9") + "/status", TreeValue.Of("pending"));
        switch (filter)
        {
            case ChallengeMenu.ChallengeFilter.Incomplete:
                menu.IncompleteButtonClicked();
                break;
            case ChallengeMenu.ChallengeFilter.Complete:
                menu.CompleteButtonClicked();
                break;
            default:
                menu.AllButtonClicked();
                break;
        }
        // A filter hides rows through Active and leaves them in ChallengeButtons, so the shown
        // ones are picked out here. Their order counts too.
        Assert.Equal(shown, menu.ChallengeButtons.Where(r => r.Element.Active).Select(r => r.ChallengeName));
        // The chosen filter's label is fully opaque and the two others are faded, so exactly one
        // stands out.
        Assert.Equal(1f, LabelOf(menu, filter).Tint.A);
        Assert.All(Enum.GetValues<ChallengeMenu.ChallengeFilter>().Where(f => f != filter), f => Assert.Equal(ChallengeMenu.UnchosenFilterAlpha, LabelOf(menu, f).Tint.A));
        // Found under each filter, even Complete, because hidden rows stay in the list.
        var pending = menu.ChallengeButtons.Single(r => r.ChallengeID == "c1");
        Assert.Equal("pending", pending.StatusObject!.Content);
        // A pending challenge offers play, a completed one offers the comparison.
        Assert.Same(pending.PlayButtonImage, pending.ActionImage!.Sprite);
        var done = menu.ChallengeButtons.Single(r => r.ChallengeID == "c2");
        Assert.Same(done.CompareButtonImage, done.ActionImage!.Sprite);
        // Comes from the "abandoned" entry, which is listed all the same.
        Assert.True(rig.LogHas(ChallengeButtonManager.UnknownStatusLog));
    }

    [Fact]
    public void A_player_with_only_received_challenges_sees_the_empty_list()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // The same kind of entry as "c4" above, but alone, so that leaving it out empties the
        // list.
        rig.Db.Server.Set(ChallengePaths.PlayerChallenge(rig.Uid, "c4"), TreeValue.Map(
            ("status", TreeValue.Of("pending")), ("name", TreeValue.Of("Received")),
            ("config", TreeValue.Map(("i_created", TreeValue.False), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(20L))))));
        var menu = rig.OpenMenu();
        Assert.Empty(menu.ChallengeButtons);
        Assert.True(menu.NoChallengesObject!.Active);
    }

    [Fact]
    public void A_guest_sees_the_sign_in_panel_which_leads_to_registration()
    {
        using var rig = new ChallengeLobbyRig();
        // Without registration the player stays a guest, which is what the menu tests for.
        rig.SignIn(register: false);
        var menu = rig.OpenMenu();
        Assert.True(menu.UserNotLoggedIn!.Active);
        Assert.False(menu.MiddlePanel!.Active);
        Assert.False(menu.BottomPanel!.Active);
        Assert.False(menu.LoadingObject!.Active && menu.MiddlePanel.Active);

        // Searched below the menu's own element, so a button of that name elsewhere in the lobby
        // would not be taken.
        rig.Find<Vantelo.Engine.Ui.Button>(menu.Element, "ChallengeRegisterButton").Click();
        rig.Frame();
        Assert.False(rig.Lobby.UICanvas!.Active);
        Assert.True(rig.Lobby.LoginCanvas!.Active);
    }

    [Fact]
    public void The_tutorial_shows_on_the_first_opening_of_an_installation_only()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // The starting point of the test: without it a tutorial seen earlier would make the first
        // showing fail for another reason.
        Assert.False(GameState.challengesTutorialSeen);
        // Opens the menu through the lobby, because rig.OpenMenu would hide the tutorial itself.
        rig.Lobby.ChallengesButtonClicked();
        rig.Frame();
        var tutorial = rig.Menu.TutorialObject!;
        Assert.True(tutorial.Active);
        // The preference is already written while the tutorial is still open, so leaving it
        // halfway counts as seen.
        Assert.Equal("True", rig.Host.Loop.Devices.Preferences.GetString(SplashManager.ChallengesTutorialSeenKey, "False"));

        // Enter pages through it and closes it on the last page.
        for (var i = 0; i < ChallengeMenuView.TutorialPages.Length; i++)
        {
            // One press for each page: with three pages, two presses turn the page and the third
            // closes the tutorial.
            rig.Key(Vantelo.Engine.Input.Key.Enter);
        }
        Assert.False(tutorial.Active);

        // Closes and reopens the menu in the same lobby, so `tutorial` is still the element being
        // shown or kept hidden.
        rig.Menu.CloseButtonClicked();
        rig.Lobby.ChallengesButtonClicked();
        rig.Frame();
        Assert.False(tutorial.Active);
    }

    /// <summary>
    /// Despite their names these members are the filters' text labels, whose tint shows the choice.
    /// All is the fallback, as in the switch above.
    /// </summary>
    private static Vantelo.Engine.Ui.Text LabelOf(ChallengeMenu menu, ChallengeMenu.ChallengeFilter filter) => filter switch
    {
        ChallengeMenu.ChallengeFilter.Incomplete => menu.IncompleteButton!,
        ChallengeMenu.ChallengeFilter.Complete => menu.CompleteButton!,
        _ => menu.AllButton!,
    };
}
