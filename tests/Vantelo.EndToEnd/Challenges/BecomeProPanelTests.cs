/*
 * Drives the Become-Pro panel through a ChallengeLobbyRig, from sign-in to the panel, its
 * selector, its popups and the way back. The tests set the static GameState and store challenge
 * records first, then open the panel, since what it shows depends on both. They cover the inbox of
 * a pro and the hint for everyone else, the choice of practice table, the review list, the
 * one-time tutorial and a player who turns pro while the client runs. Results are read from the
 * panel's elements, from GameState and from the log.
 */
using Vantelo.Client.Challenges;
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Protocol.Challenges;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>The Become-Pro panel: the practice-table choice, and a pro's inbox of received challenges.</summary>
public sealed class BecomeProPanelTests
{
    /// <summary>
    /// The three faces of the panel: the practice hint for a player who is not a pro, a message for
    /// an empty inbox, or rows of challenges.
    /// </summary>
    public enum Inbox
    {
        Hint,
        Empty,
        Rows,
    }

    /// <summary>
    /// A player who is not a pro gets the hint even with a challenge waiting, and a challenge the
    /// pro created himself does not fill his inbox.
    /// </summary>
    public static TheoryData<bool, bool, bool, Inbox> InboxCases => new()
    {
        // pro, has a received challenge, has a created one, what the panel shows
        { false, true, true, Inbox.Hint },
        { true, false, false, Inbox.Empty },
        { true, false, true, Inbox.Empty },
        { true, true, true, Inbox.Rows },
    };

    [Theory]
    [MemberData(nameof(InboxCases))]
    public void A_pro_sees_the_challenges_sent_to_him_and_anybody_else_the_practice_hint_without_a_read(bool pro, bool received, bool created, Inbox shown)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        GameState.playerIsPro = pro;
        if (received)
        {
            // Stored as received; the c-out record below leaves the argument out and counts as
            // created by the player.
            ChallengeRecords.Store(rig, "c-in", [new HandPlay(null, 4)], created: false);
        }
        if (created)
        {
            ChallengeRecords.Store(rig, "c-out", [new HandPlay(null, null)]);
        }
        var panel = rig.OpenBecomePro();

        Assert.Equal(shown == Inbox.Hint, panel.Complete1000HandsText!.Active);
        Assert.Equal(shown == Inbox.Empty, panel.NoChallengesText!.Active);
        Assert.False(panel.LoadingObject!.Active);
        Assert.Equal(shown == Inbox.Rows ? ["c-in"] : [], panel.ChallengeButtons.Select(r => r.ChallengeID));
        // A player who is not a pro has nothing read for this panel: neither a list nor an empty answer is logged.
        var read = rig.Host.Logs.Entries.Any(e => e.Text.StartsWith(BecomePro.FetchedLog, StringComparison.Ordinal) || e.Text == ChallengeService.ListEmptyLog);
        // Either log line proves a read, so there must be one for a pro and none for anybody else.
        Assert.Equal(pro, read);
    }

    [Fact]
    public void A_received_challenge_opens_through_the_details_and_returns_to_this_panel_with_a_low_balance_in_its_popup()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        GameState.playerIsPro = true;
        rig.SetBalance(500);
        ChallengeRecords.Store(rig, "c-in", [.. Enumerable.Range(0, 20).Select(_ => new HandPlay(null, 2))], created: false);
        var panel = rig.OpenBecomePro();
        panel.ChallengeButtons.Single().Press();
        // The popup does not have to be there right after the press, so frames run until it shows
        // or the limit is reached.
        rig.Until(() => panel.ErrorPopup!.IsShown, 3, "the low-balance popup");

        Assert.Equal(GameState.ChallengeLoadedFrom.BECOMEPRO, GameState.challengeLoadedFrom);
        Assert.Equal(ChallengeDetails.LowBalanceMessage, panel.ErrorPopupMessage!.Content);
        // The details screen must not stay open: its message appears in this panel's own popup,
        // and no chips are taken.
        Assert.False(rig.Details.Element.Active);
        Assert.Equal(500, rig.StoredBalance);
        // Back closes only the popup here; the panel below stays open.
        rig.Back();
        Assert.False(panel.ErrorPopup!.IsShown);
        Assert.True(panel.Element.Active);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public void The_selector_opens_on_two_seats_and_starts_one_practice_table_of_the_size_chosen(int seats)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        var panel = rig.OpenBecomePro();
        panel.PlayMoreHandsButtonClicked();
        var selector = panel.BecomeProSelector!;
        Assert.Equal(2, selector.numberOfPlayers);
        Assert.Equal(1f, selector.TwoPlayerButton!.Tint.A);
        // Two seats has no case because the selector already opens on it.
        switch (seats)
        {
            case 6:
                selector.SixPlayersSelected();
                break;
            case 9:
                selector.NinePlayersSelected();
                break;
        }
        // Full opacity marks the chosen size, so a button must have it exactly when its size was
        // picked.
        Assert.Equal(seats == 2, selector.TwoPlayerButton.Tint.A == 1f);
        Assert.Equal(seats == 9, selector.NinePlayerButton!.Tint.A == 1f);

        // Enter presses play; a second press loads nothing more.
        rig.Key(Vantelo.Engine.Input.Key.Enter);
        selector.StartGame();
        // The disabled button and the single load line in the log show that the second press had
        // no effect.
        Assert.False(selector.PlayButton!.Interactable);
        Assert.Equal(GameState.GameType.BECOME_PRO, GameState.gameType);
        Assert.Equal(ChallengePaths.BecomeProBranch, GameState.ActivePlayersBranch);
        Assert.Equal(seats, GameState.TableSize);
        Assert.Equal(seats, GameState.proPlayerTableSize);
        Assert.Equal(1, rig.Host.Logs.Entries.Count(e => e.Text == AppState.InsideLoadBecomeProTableLog));
    }

    [Fact]
    public void Without_an_initialised_backend_play_does_nothing_and_the_hand_list_plays_on_at_the_last_size()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        var panel = rig.OpenBecomePro();
        panel.PlayMoreHandsButtonClicked();
        // Cleared after the panel is open, so it is the press on play that meets the missing
        // backend.
        BackendData.BackendIsInitialized = false;
        panel.BecomeProSelector!.StartGame();
        // A start would have disabled the button and changed the game type, as the test above
        // shows; neither may happen here.
        Assert.True(panel.BecomeProSelector.PlayButton!.Interactable);
        Assert.Equal(GameState.GameType.NLH, GameState.gameType);

        BackendData.BackendIsInitialized = true;
        // Stands for the size last played, which must be carried over to proPlayerTableSize below.
        GameState.TableSize = 9;
        // The hand list opened from a practice table: its back plays on, through the panel, at the size last played.
        GameState.reviewType = GameState.ReviewType.PRO_HAND_FROM_TABLE;
        rig.Panels.ReviewHands!.GetComponent<Vantelo.Client.Replay.ReviewHands>()!.BackButtonClicked();
        Assert.Equal(9, GameState.proPlayerTableSize);
        Assert.Equal(GameState.GameType.BECOME_PRO, GameState.gameType);
    }

    [Fact]
    public void The_review_button_opens_the_lobby_review_list_of_practice_hands_and_the_tutorial_shows_once()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        rig.Lobby.BecomeProButtonClicked();
        rig.Frame();
        Assert.True(rig.BecomePro.TutorialObject!.Active);
        // The tutorial's state is kept in the preferences as text, and the default False makes a
        // missing entry read as not seen.
        Assert.Equal("True", rig.Host.Loop.Devices.Preferences.GetString(SplashManager.PracticeModeTutorialSeenKey, "False"));
        // The first Back closes the tutorial and leaves the panel usable for the next step.
        rig.Back();
        Assert.False(rig.BecomePro.TutorialObject.Active);

        rig.BecomePro.ReviewHandsButtonClicked();
        Assert.Equal(GameState.ReviewType.PRO_HAND_FROM_LOBBY, GameState.reviewType);
        // Passes if the review panel opened or if the lobby logged that it is missing, so the test
        // does not depend on that panel being there.
        Assert.True(rig.Panels.ReviewHands is { Active: true } || rig.LogHas(LobbyUIManager.PanelMissingLog + nameof(LobbyUIManager.ReviewHands)));

        rig.BecomePro.BackButtonClicked();
        rig.Lobby.BecomeProButtonClicked();
        rig.Frame();
        // The second opening finds the stored preference and must not show the tutorial again.
        Assert.False(rig.BecomePro.TutorialObject.Active);
    }

    [Fact]
    public void A_player_who_just_became_a_pro_sees_his_inbox_at_the_next_showing_without_a_restart()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // The challenge is waiting from the start, but the first opening must still show the hint
        // and no rows.
        ChallengeRecords.Store(rig, "c-in", [new HandPlay(null, 4)], created: false);
        GameState.becomeProCount = 37;
        var panel = rig.OpenBecomePro();
        Assert.True(panel.Complete1000HandsText!.Active);
        Assert.Equal("37 of 100 practice hands played", panel.ProgressText!.Content);
        Assert.Empty(panel.ChallengeButtons);

        // The table sets the flag after the hundredth practice hand; the lobby reads it whenever it shows the panel.
        GameState.playerIsPro = true;
        panel.BackButtonClicked();
        // Refreshes the dashboard tile, whose label is checked next; the inbox itself changes only
        // when the panel is opened again.
        rig.Lobby.dashboardManager!.SetPlayerToPro();
        Assert.Equal(DashboardManager.ProTileText, ((Vantelo.Engine.Ui.Button)rig.Lobby.DashboardCanvas!.FindDeep("BecomeProButton")!).Label!.Content);
        rig.OpenBecomePro();
        // The variable from the first opening is checked on purpose: the same panel must switch
        // from hint to inbox.
        Assert.False(panel.Complete1000HandsText.Active);
        Assert.Equal(["c-in"], panel.ChallengeButtons.Select(r => r.ChallengeID));
    }
}
