/*
 * Runs the leaderboard page inside a LobbyRig: SignIn chooses between guest and registered player,
 * Entry writes rows straight to the database server, OpenPage clicks the button and waits, and
 * Rows reads back what a board shows. Sign-in comes first, because it makes the uid that keys the
 * player's entries. Some tests also submit a score, change the display name or hand a row a
 * picture, then check the stored entries or the pixels. CurrentUser and Clock are static hooks
 * that tests overwrite.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Graphics;
using Vantelo.Protocol.Leaderboards;

namespace Vantelo.Client.Tests.Rewards;

/// <summary>The leaderboard page in the real lobby against the embedded database, on the virtual clock.</summary>
public sealed class LeaderboardPageTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    private Leaderboard Page => rig.Dashboard.LeaderboardPage!.GetComponent<Leaderboard>()!;

    /// <summary>Signs in; a registered player unless <paramref name="guest"/>.</summary>
    private string SignIn(bool guest = false)
    {
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var uid = GameState.playerID!;
        if (!guest)
        {
            // The session stays the guest's, with the same uid; only the user that
            // LeaderboardService asks for is replaced, by one with a password provider.
            LeaderboardService.CurrentUser = () => new AuthUserInfo(uid, "Alice", "alice@example.org", false, true, AuthUserInfo.PasswordProviderId, [], null);
        }
        return uid;
    }

    private void Entry(string board, string uid, double score, string display = "Player", bool pro = false) =>
        rig.Db.Server.Set(LeaderboardPaths.Entry(board, uid), new LeaderboardEntry(uid, display, score, pro).ToTree());

    private void OpenPage()
    {
        rig.Find<Vantelo.Engine.Ui.Button>("LeaderboardButton").Click();
        // An empty board has no rows, so its empty text counts as loaded too. Only the all-time
        // board is waited for; the frames after it give the others time to fill.
        rig.RunUntil(() => Page.AllTime!.List.Rows.Count > 0 || Page.AllTime.EmptyText.Active, 5, "the all-time board");
        rig.Host.RunFrames(12);
    }

    private static List<LeaderboardRowHandler> Rows(LeaderboardBoardView board) => [.. board.List.Rows.Select(r => r.GetComponent<LeaderboardRowHandler>()!)];

    [Fact]
    public void A_guest_sees_the_sign_in_panel_and_no_board()
    {
        var uid = SignIn(guest: true);
        // With an entry of the guest's own in place, the empty list below cannot come from a board
        // with nothing on it.
        Entry(LeaderboardPaths.AllTime, uid, 50);

        rig.Find<Vantelo.Engine.Ui.Button>("LeaderboardButton").Click();
        rig.Host.RunFrames(3);

        Assert.True(Page.UserNotLoggedIn!.Active);
        Assert.All(new[] { Page.AllTime!, Page.Weekly!, Page.Daily! }, b => Assert.False(b.Panel.Active || b.Tab.Interactable));
        Assert.Empty(Page.AllTime!.List.Rows);
        Assert.Contains(Leaderboard.GuestLog, rig.Host.Logs.Texts);
        // The guest's score is kept off the boards too.
        LeaderboardService.SubmitScoreToLeaderboards(10, null);
        rig.Host.RunFrames(2);
        // The guest's stored entry is on the all-time board, so anything found on the daily one
        // would come from the submission.
        Assert.Null(rig.Stored(LeaderboardPaths.Entry(LeaderboardPaths.Daily, uid)));
    }

    [Fact]
    public void A_full_board_shows_the_best_hundred_one_row_per_entry_ties_in_a_fixed_order_and_the_players_own_row_marked()
    {
        var uid = SignIn();
        for (var i = 0; i < 120; i++)
        {
            // Pairs of equal scores: 100, 100, 99, 99, ...
            Entry(LeaderboardPaths.AllTime, "p" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), 100 - (i / 2), "A long display name " + i, pro: i == 1);
        }
        // This makes 121 entries, with scores from 100 down to 41 and three of 99; the 21 beyond
        // the best hundred get no row.
        Entry(LeaderboardPaths.AllTime, uid, 99, "Alice");

        OpenPage();

        var rows = Rows(Page.AllTime!);
        Assert.Equal(LeaderboardService.MAX_LEADERS, rows.Count);
        Assert.Equal(["100", "100", "99", "99", "99", "98"], rows.Take(6).Select(r => r.Score!.Content));
        // Equal scores in key order: p002, p003 and the player's own id all have 99.
        var tied = new[] { "p002", "p003", uid }.Order(StringComparer.Ordinal).ToList();
        // The uid is made at sign-in, so its place in the tie has to be worked out. Two rows of
        // 100 stand above: a uid sorting after p002 and p003 has index 2 and row 2 + 2 = 4.
        var you = 2 + tied.IndexOf(uid);
        Assert.Equal([.. tied.Select(k => k == uid ? "You" : "A long displ")], rows.Skip(2).Take(3).Select(r => r.DisplayName!.Content));
        Assert.Single(rows, r => r.IsYou);
        Assert.True(rows[you].IsYou && rows[you].YouHolderImage!.Active && !rows[you].OtherPlayerHolderImage!.Active);
        Assert.Equal(FontStyle.Bold, rows[you].DisplayName!.Style);
        // Ties do not share a rank: the third and fourth rows both have 99, yet the numbers run
        // on. The star stops after the third row, where the number turns from black to white.
        Assert.Equal(["1", "2", "3", "4"], rows.Take(4).Select(r => r.Rank!.Content));
        Assert.Equal([true, true, true, false], rows.Take(4).Select(r => r.StarImage!.Active));
        Assert.Equal(Color.Black, rows[2].Rank!.Tint);
        Assert.Equal(Color.White, rows[3].Rank!.Tint);
        // Only p001 is pro; it ties with p000 at 100 and comes second by key.
        Assert.Equal([false, true], rows.Take(2).Select(r => r.ProBadge!.Active));
    }

    [Fact]
    public void Each_board_fills_on_its_own_and_the_periodic_ones_say_when_they_start_again()
    {
        var uid = SignIn();
        TableSceneManager.Clock = rig.Db.Time;
        // A Wednesday, 21:30 UTC: midnight is 2 h 30 min away and the Monday that ends the week 4
        // days 2 h 30 min. Once days are shown the minutes are dropped, hence 4 d 2 h.
        rig.Db.Time.SetUtcNow(new DateTimeOffset(2026, 1, 7, 21, 30, 0, TimeSpan.Zero));
        Entry(LeaderboardPaths.Daily, uid, 1234.567);
        Entry(LeaderboardPaths.AllTime, uid, 100L);

        OpenPage();
        Page.WeeklyButtonClicked();
        rig.Host.RunFrames(2);

        Assert.True(Page.Weekly!.EmptyText.Active);
        Assert.True(Page.Weekly.Panel.Active && !Page.AllTime!.Panel.Active);
        Assert.Equal(1f, Page.Weekly.Tab.Tint.A);
        Assert.Equal(0.6f, Page.AllTime.Tab.Tint.A, 3);
        Assert.Equal("Ends in 4 d 2 h · Mon 12 Jan, 00:00 UTC", Page.Weekly.PeriodText!.Content);
        Assert.Equal("Ends in 2 h 30 min · Thu 8 Jan, 00:00 UTC", Page.Daily!.PeriodText!.Content);
        // Scores are rounded to two decimals, and a whole one is shown without any.
        Assert.Equal("1234.57", Rows(Page.Daily)[0].Score!.Content);
        Assert.Equal("100", Rows(Page.AllTime)[0].Score!.Content);
        Assert.Contains(LeaderboardService.EmptySnapshotLogPrefix + "Weekly" + LeaderboardService.LeaderboardLogSuffix, rig.Host.Logs.Texts);
    }

    [Fact]
    public void A_new_display_name_follows_onto_the_boards_the_player_is_on_and_creates_no_entry()
    {
        var uid = SignIn();
        Entry(LeaderboardPaths.AllTime, uid, 40, "Old name");
        Entry(LeaderboardPaths.Daily, uid, 5, "Old name");
        var called = 0;

        // A failure adds 100, so the 2 expected at the end also rules out an error callback.
        ProfileService.EditDisplayName("New name", () => called++, _ => called += 100);
        rig.Host.RunFrames(4);

        Assert.Equal("New name", rig.Stored(LeaderboardPaths.Entry(LeaderboardPaths.AllTime, uid))!.Child("display")!.Text);
        Assert.Equal("New name", rig.Stored(LeaderboardPaths.Entry(LeaderboardPaths.Daily, uid))!.Child("display")!.Text);
        Assert.Equal(40, rig.Stored(LeaderboardPaths.Entry(LeaderboardPaths.AllTime, uid))!.Child("score")!.Double);
        // Writing the name here would leave an entry without a score on a board the player is not
        // on.
        Assert.Null(rig.Stored(LeaderboardPaths.Entry(LeaderboardPaths.Weekly, uid)));
        // Once for the profile, once when all three boards are done.
        Assert.Equal(2, called);
    }
    [Fact]
    public void A_downloaded_picture_is_cut_round_like_the_placeholders()
    {
        SignIn();
        Entry(LeaderboardPaths.AllTime, "p001", 10, "Bob");
        OpenPage();
        var square = new Image(64, 64);
        // Red up to its corners, so a transparent corner afterwards comes from the round cut;
        // (100, 100) lies inside the circle and keeps its colour.
        square.Fill(new Color(1, 0, 0));

        var row = Rows(Page.AllTime!)[0];
        row.OnProfilePictureFetched(ImageCodec.EncodePng(square));

        var shown = row.ProfilePicture!.Sprite!.Texture.Image;
        Assert.Equal((LeaderboardRowHandler.PictureSize, LeaderboardRowHandler.PictureSize), (shown.Width, shown.Height));
        Assert.Equal(0, shown.GetPixel(2, 2).A);
        Assert.Equal(new Color(1, 0, 0), shown.GetPixel(100, 100));
    }
}
