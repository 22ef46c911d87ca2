/*
 * Drives the three challenge views on a live table screen and checks the texts, colours and
 * pictures they show. The constructor fills the static GameState, opens a challenge table through
 * the app and keeps the views that this table owns. Tests then tap buttons, press keys or call the
 * views' Init methods directly, and run frames where the screen has to react. The colour checks go
 * through Shown, which turns a pair of green and red texts into one string.
 */
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Tests.Table;

/// <summary>The challenge views of the real table screen: the information popup, the result banner and the result popup.</summary>
public sealed class ChallengeViewTests : IDisposable
{
    private readonly LiveTableRig rig = new();
    private readonly ChallengeTableViews views;

    public ChallengeViewTests()
    {
        // The challenge is put into GameState before the table is loaded, since the information
        // popup shows these values. One hand is played and three are open, which the popup turns
        // into "2/4": the second hand of four.
        GameState.challengeName = "Alice vs Sir Reginald Fortescue-Smythe";
        GameState.challengeOpponentDisplayName = "Sir Reginald Fortescue-Smythe";
        GameState.challengePrize = 20000;
        GameState.unplayedChallengeHands = ["h1", "h2", "h3"];
        GameState.playedChallengeHands = ["h0"];
        rig.App.LoadChallengeTable("c1", "h1", 6, "u9");
        // Loading takes some frames, and the table's own challenge views can be fetched only after
        // it is open.
        rig.Host.RunUntil(() => TableSceneManager.tableSceneManager is { IsOpen: true }, TimeSpan.FromSeconds(1), "the table");
        rig.Host.RunFrames(2);
        views = rig.Table.OwnChallengeViews!;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_information_popup_shows_the_challenge_with_a_cut_name_and_the_placeholder_picture()
    {
        rig.Host.Tap(rig.Table.ChallengeInfoButton!);
        var info = views.Info;

        Assert.True(info.Panel.IsShown);
        Assert.Equal("Alice vs Sir Reginald Fortescue-Smythe", info.ChallengeName.Content);
        // The opponent's name is cut to 20 characters, while the challenge name above stays whole.
        Assert.Equal("Sir Reginald Fortesc", info.OpponentDisplayName.Content);
        Assert.Equal("2/4", info.HandText.Content);
        Assert.Equal("20000", info.PrizeAmount.Content);
        // The setup gives no picture location, so the placeholder has to stay.
        Assert.True(info.DummyProfilePicture.Active);

        rig.Host.Tap(info.GoBackButton!);
        Assert.False(info.Panel.IsShown);

        // Enter at the table's shortcuts, and the back key (Escape in the window), each close it without asking to leave.
        foreach (var press in new Action[] { () => rig.Host.PressKey(Engine.Input.Key.Enter), () => rig.Host.Loop.InputQueue.Add(Engine.Input.InputEvent.Back()) })
        {
            // Opened anew for each key, because the one before has closed it.
            rig.Host.Tap(rig.Table.ChallengeInfoButton!);
            press();
            rig.Host.RunFrames(1);
            Assert.False(info.Panel.IsShown);
            Assert.False(rig.Table.LeaveTablePopup.IsShown);
        }
        // The back key with no popup up asks to leave, as before.
        rig.Host.Loop.InputQueue.Add(Engine.Input.InputEvent.Back());
        rig.Host.RunFrames(1);
        Assert.True(rig.Table.LeaveTablePopup.IsShown);
    }

    [Fact]
    public void A_picture_location_shows_the_fetched_picture_in_place_of_the_placeholder()
    {
        var fetched = new List<string>();
        // The picture source has to be in place before the popup is filled, as filling it is what
        // asks for the picture.
        TableViewPorts.Pictures = new FixedPictures(fetched);
        views.InitChallengeInfo("c", "Bob", "https://pictures/bob.png", "1/2", 5);
        rig.Host.RunFrames(1);

        Assert.Equal(["https://pictures/bob.png"], fetched);
        Assert.True(views.Info.OpponentProfileImage.Active);
        Assert.False(views.Info.DummyProfilePicture.Active);
    }

    /// <summary>User and opponent scores, whether the opponent played, the texts shown (user, opponent) and the stars (user, opponent).</summary>
    public static TheoryData<double, double, bool, string, string?, string?, bool, bool> Banners => new()
    {
        { 12.5, 12.5, true, "green 12.5", "green 12.5", null, true, true },
        { -3, 0.25, true, "red -3", "green 0.25", null, false, true },
        { 7.456, -1, true, "green 7.46", "red -1", null, true, false },
        { 0, 0, false, "green 0", null, ResultNotificationNotPlayed, false, false },
    };

    private const string ResultNotificationNotPlayed = Vantelo.Client.TableView.Notifications.ResultNotification.NotPlayedWording;

    /// <summary>
    /// Zero counts as green, and 7.456 is shown rounded to "7.46". Equal scores give both players a
    /// star, but only if the opponent has played: in the last row 0 against 0 gives none, and the
    /// wording for not played replaces his amount.
    /// </summary>
    [Theory]
    [MemberData(nameof(Banners))]
    public void The_result_banner_colours_the_amounts_and_stars_the_higher_score(double user, double opponent, bool played, string you, string? them, string? notPlayed, bool youStar, bool themStar)
    {
        rig.Table.DisplayResult(user, "Bob", played, opponent);
        var banner = views.Result;

        Assert.True(rig.Table.ResultNotification.Active);
        Assert.Equal(you, Shown(banner.YouGreenAmountText, banner.YouRedAmountText));
        Assert.Equal(them, Shown(banner.OpponentGreenAmountText, banner.OpponentRedAmountText));
        Assert.Equal(notPlayed, banner.OpponentNotPlayedText.Active ? banner.OpponentNotPlayedText.Content : null);
        Assert.Equal((youStar, themStar), (banner.YouStarsImage.Active, banner.OpponentStarsImage.Active));
        Assert.Equal(played, banner.OpponentChipsIcon.Active);
        // There is nothing to compare until the opponent has played, so the button is then shown
        // without answering.
        Assert.Equal(played, banner.CompareButton.Interactable);
        Assert.Equal("Bob", banner.OpponentDisplayName.Content);
    }

    /// <summary>Whether decided, won, the amount and the totals; the heading, the winner line and which score fields show.</summary>
    public static TheoryData<bool, bool, double, double, double, string, string?, string?, string?> Popups => new()
    {
        { true, true, 10000, 120, 120, "CONGRATULATIONS!", "You Won Prize!", "green 120", "green 120" },
        { true, false, 20000, 80, 120, "ROUND OVER!", "Sir Reginald Fortescue-Smythe Won Prize!", "green 80", "green 120" },
        { true, true, 20000, -3.5, -12, "CONGRATULATIONS!", "You Won Prize!", "red -3.5", "red -12" },
        { true, false, 20000, 0, 0.5, "ROUND OVER!", "Sir Reginald Fortescue-Smythe Won Prize!", "green 0", "green 0.5" },
        { false, false, 0, 0, 0, "CONGRATULATIONS!", null, null, null },
    };

    /// <summary>
    /// Who won is passed in and not worked out from the scores: 120 against 120 is given as won
    /// with a prize of 10000, and -3.5 against -12 is won with both scores red. The undecided row
    /// has nulls, since its winner fields are not checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Popups))]
    public void The_result_popup_shows_the_wait_or_who_won(bool decided, bool won, double amount, double mine, double theirs, string heading, string? whoWon, string? yours, string? opponents)
    {
        views.InitChallengeCompletedPopup("Sir Reginald Fortescue-Smythe", decided, 20, 6, won, amount, mine, theirs);
        var popup = views.Completed;

        Assert.Equal(heading, popup.HeadingText.Content);
        // This field holds only the first 8 characters of the name, while the winner line and the
        // score label carry all of it.
        Assert.Equal("Sir Regi", popup.OpponentName1.Content);
        Assert.Equal(("20", "6"), (popup.NumHands.Content, popup.TableSize.Content));
        // Exactly one of the two parts may show, the wait or the result.
        Assert.Equal(!decided, popup.WaitingForOpponent.Active);
        Assert.Equal(decided, popup.WinnerDecided.Active);
        if (decided)
        {
            Assert.Equal(whoWon, popup.WhoWonText.Content);
            // The expected amount goes through the same formatter as the game's balances, so the
            // check does not fix a number format of its own.
            Assert.Equal(Amount(amount), popup.WinningAmount.Content);
            Assert.Equal("Sir Reginald Fortescue-Smythe's Score:", popup.OpponentNameScore.Content);
            Assert.Equal(yours, Shown(popup.YourScoreGreen, popup.YourScoreRed));
            Assert.Equal(opponents, Shown(popup.OpponentScoreGreen, popup.OpponentScoreRed));
        }
    }

    [Fact]
    public void Confirming_the_result_popup_with_Enter_leaves_the_table_for_the_challenge_menu()
    {
        var lobby = new Routing.RecordingLobby();
        AppState.lobbyManager = lobby;
        // Leaving the table needs a lobby screen to go to; a bare one is enough, as only the calls
        // on the recording lobby matter.
        rig.Host.Loop.Screens.Register(AppState.LobbyScreen, () => new Engine.Screens.Screen(AppState.LobbyScreen));
        views.InitChallengeCompletedPopup("Bob", false, 20, 6, false, 0, 0, 0);
        // Init only fills the popup here; it has to be made active before Enter can reach it.
        rig.Table.ChallengeCompletedPopup.Active = true;

        rig.Host.PressKey(Engine.Input.Key.Enter);
        rig.Host.RunFrames(3);

        Assert.Equal(["DisplayChallengeMenu"], lobby.Calls);
    }

    private static string Amount(double value) => Vantelo.Client.Backend.BalanceService.ToText(value);

    /// <summary>
    /// Gives the colour and content when exactly one text is active and null when neither is. If
    /// both are, the result is "both", which matches no expected value and so fails the test.
    /// </summary>
    private static string? Shown(Text green, Text red) =>
        green.Active && !red.Active ? "green " + green.Content : red.Active && !green.Active ? "red " + red.Content : green.Active ? "both" : null;

    /// <summary>
    /// Notes each requested location and answers within the call itself with a generated 40 by 40
    /// picture, so a test need not wait for a download.
    /// </summary>
    private sealed class FixedPictures(List<string> fetched) : IPictureSource
    {
        public void DownloadPictureForSeat(string url, string seat, Action<string, byte[]> onFetched)
        {
            fetched.Add(url);
            onFetched(seat, Vantelo.Testing.Backend.TestPictures.Png(40, 40));
        }
    }
}
