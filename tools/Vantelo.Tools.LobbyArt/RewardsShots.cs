/*
 * Seeds the server's data tree with reward counts and leaderboard rows, then works the lobby
 * through its own button handlers and stores a screenshot after each stage in the caller's
 * dictionary. Nothing on screen advances by itself: the local Frames helper runs the host's loop
 * between a click and its picture. The order matters, because the guest's view of the leaderboard
 * must be captured before the account is linked, and the full board only after both the link and
 * the seeding. The lobby must already be open with a player signed in, as the player id and the
 * lobby's managers are used without null checks.
 */
using Vantelo.App;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of the rewards panel and the leaderboard page, taken in the real window over seeded records.</summary>
public static class RewardsShots
{
    /// <summary>
    /// Base scores in descending order. Take multiplies them by 7 for the all-time board and
    /// divides by 9 for the daily one, so 1842.5 becomes 12897.5 and about 204.7, and the ranking
    /// is the same on both.
    /// </summary>
    private static readonly (string Name, double Score, bool Pro)[] Leaders =
    [
        ("Marguerite Okafor", 1842.5, true), ("Tomasz Lind", 1610, false), ("Priya Raman", 1433.25, true), ("Jonas Berg", 1190, false),
        ("Ines Duarte", 987.5, false), ("Kofi Mensah", 940, true), ("Lena Vogt", 912.75, false), ("Arjun Patel", 880, false),
        ("Sofia Marin", 845.5, false), ("Emeka Obi", 801, false), ("Hana Sato", 777.25, true), ("Oliver Grant", 720, false),
        ("Zara Khan", 699.5, false), ("Mateo Ruiz", 650, false),
    ];

    /// <summary>Seeds the signed-in guest's records and a board, opens both screens and adds their pictures to <paramref name="shots"/>.</summary>
    public static void Take(DesktopHost host, EmbeddedGame game, LobbyManager lobby, Dictionary<string, Image> shots)
    {
        var uid = GameState.playerID!;
        var server = game.Tree.Server;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.RunFrame();
            }
        }

        Frames(10);
        // As the tables would have left them: the counts the server announced, and the player's own records.
        foreach (var (reward, count) in new[] { ("play_hands", 64L), ("win_hands", 12L), ("basic_win", 1L), ("twin_win", 1L) })
        {
            server.Set(Vantelo.GameServer.Rewards.RewardAnnouncements.PathOf(uid, reward), TreeValue.Of(count));
        }
        server.Set(RewardRecord.PathOf(uid, "play_hands") + "/count", TreeValue.Of(64L));
        server.Set(RewardRecord.PathOf(uid, "play_hands") + "/level1/awarded", TreeValue.True);
        server.Set(RewardRecord.PathOf(uid, "win_hands") + "/count", TreeValue.Of(12L));
        // This reward has a record but is not among the counts announced in the loop above.
        server.Set(RewardRecord.PathOf(uid, "super_winner") + "/count", TreeValue.Of(3L));
        server.Set(RewardRecord.PathOf(uid, "basic_win") + "/count", TreeValue.Of(1L));
        server.Set(RewardRecord.PathOf(uid, "twin_win") + "/count", TreeValue.Of(1L));
        server.Set(RewardRecord.PathOf(uid, "twin_win") + "/level1/awarded", TreeValue.True);
        lobby.RewardsButtonClicked();
        Frames(20);
        shots["rewards.png"] = host.Screenshot();
        var popup = lobby.lobbyUIManager!.Rewards!.GetComponent<RewardsPopup>()!;
        // The index is zero-based, so this is the second tile of the reward; level1 was seeded as
        // awarded above. The tile must have a collect button, as the next line uses it unchecked.
        var grinder = popup.Tiles["play_hands"][1];
        grinder.CollectButton!.Click();
        Frames(90);
        shots["rewards-collected.png"] = host.Screenshot();
        popup.CloseButtonClicked();
        Frames(2);

        var tabs = lobby.dashboardManager!.BottomPanel!;
        tabs.LeaderboardButtonPressed();
        Frames(10);
        shots["leaderboard-guest.png"] = host.Screenshot();

        // The boards are for registered players: the guest keeps his account by linking an e-mail address to it.
        if (game.Platform.Auth.CurrentUser is { IsAnonymous: true })
        {
            // The link is polled while frames run instead of being blocked on, so the window's
            // loop keeps turning until the task completes. A player who is already registered
            // skips this.
            var linked = game.Platform.Auth.LinkWithCredentialAsync(Credential.EmailPassword("rewards@vantelo.example", "rewards-password"));
            while (!linked.IsCompleted)
            {
                host.RunFrame();
            }
        }
        for (var i = 0; i < Leaders.Length; i++)
        {
            var (name, score, pro) = Leaders[i];
            // Two-digit padding gives leader00 to leader13, so the ids also sort in table order.
            var id = "leader" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            server.Set(LeaderboardPaths.Entry(LeaderboardPaths.AllTime, id), new LeaderboardEntry(id, name, score * 7, pro).ToTree());
            server.Set(LeaderboardPaths.Entry(LeaderboardPaths.Daily, id), new LeaderboardEntry(id, name, score / 9, pro).ToTree());
        }
        // The player's own scores place him fifth on both boards: 7425.5 lies between 8330 and
        // 6912.5, and 131.5 between about 132.2 and 109.7.
        server.Set(LeaderboardPaths.Entry(LeaderboardPaths.AllTime, uid), new LeaderboardEntry(uid, GameState.displayName ?? "Player", 7425.5, false).ToTree());
        server.Set(LeaderboardPaths.Entry(LeaderboardPaths.Daily, uid), new LeaderboardEntry(uid, GameState.displayName ?? "Player", 131.5, false).ToTree());
        // Leaves the page and presses its tab again, so that it is entered anew with the account
        // linked and the rows written.
        tabs.LandingButtonPressed();
        Frames(2);
        tabs.LeaderboardButtonPressed();
        Frames(30);
        shots["leaderboard.png"] = host.Screenshot();
        var page = lobby.dashboardManager.LeaderboardPage!.GetComponent<Leaderboard>()!;
        page.DailyButtonClicked();
        Frames(10);
        shots["leaderboard-daily.png"] = host.Screenshot();
        // Only the all-time and daily entries were written above; no weekly ones are seeded here.
        page.WeeklyButtonClicked();
        Frames(10);
        shots["leaderboard-weekly.png"] = host.Screenshot();
        tabs.LandingButtonPressed();
        Frames(2);
    }
}
