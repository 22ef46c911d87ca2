/*
 * Plays live hands, lets a second person meet the same deals, then replays the user's best hand
 * and sets the two plays of one deal side by side. The small deal pool makes it possible for both
 * to be dealt the same hand. Index reads a person's stored hands, and Shared finds those that both
 * played from the same seat. The user's entries are read once after he has left the table and
 * serve as the expected values for the list, the review and the compare.
 */
using Vantelo.Client.Lobby;
using Vantelo.Client.Replay;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Ui;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;

namespace Vantelo.EndToEnd.Replay;

/// <summary>A person plays live hands, watches his best one again from the lobby, and compares it with another person's play of the same seat.</summary>
public sealed class ReplayStoryTests : IDisposable
{
    private const string Branch = "Tables6P";
    private EndToEndRig rig = null!;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void Play_live_hands_replay_the_top_hand_from_the_lobby_and_compare_it_with_another_players_play_of_the_same_seat()
    {
        // A pool of three deals that are all dealt again: the second person meets the deals the first one played.
        rig = new EndToEndRig(7, configure: o => o with { DealPool = new DealPoolOptions { Size = 3, FreshShare = 0 } });
        ClientStart.RegisterScreens(rig.Host.Loop);
        using (var ledger = new HandLedger(rig.Db.Server, Branch, EndToEndRig.Uid))
        {
            rig.App.LoadNLHTable(6);
            rig.Until(() =>
            {
                if (rig.Table?.playerActions is { AreActionButtonsShown: true } actions)
                {
                    rig.Host.Tap(actions.CheckCallButtonObject);
                }
                // Entries are keyed by hand, so a deal that is repeated adds none, and three
                // entries need three different deals.
                return Index(EndToEndRig.Uid).Count >= 3;
            }, 600, "three hands played and stored");
            rig.Seconds(6);
            var table = rig.Table!;
            table.BackButtonClicked();
            table.LeaveTableYesButtonClicked();
        }
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby");
        rig.Seconds(1);
        // Taken once play has stopped and the records have had time to settle. It stays fixed
        // while the second person plays.
        var mine = Index(EndToEndRig.Uid);

        // Another person sits down at a table of his own and is dealt the same deals.
        using (var other = new SecondPerson(rig.Db, "e2e-other", "Olga Other"))
        {
            other.SitDown();
            // Shared is evaluated again on every pass and reads the second person's index from the
            // database each time. The same deal in another seat does not end the wait.
            rig.Until(() => Shared(mine).Any(), 900, "the other person playing one of the user's deals in the same seat");
            other.Leave();
        }
        rig.Seconds(3);

        // The user opens his top hands from the profile page.
        var lobby = LobbyManager.lobbyManager!;
        lobby.dashboardManager!.BottomPanel!.ProfileButtonPressed();
        rig.Frame();
        var topHandsButton = (Button)lobby.DashboardCanvas!.FindDeep("YourTopHandsButton")!;
        rig.Host.Tap(topHandsButton);
        var list = lobby.ReviewHandsList!;
        // The list fills after the tap, so its rows are compared only once there are as many as
        // stored entries.
        rig.Until(() => list.Rows.Count == mine.Count, 5, "the top hands list");
        var top = list.Rows.MaxBy(r => r.Score)!;
        Assert.Equal(mine.Values.Max(e => e.Score), top.Score);

        rig.Host.Tap(top.Button!);
        rig.Until(() => rig.Host.CurrentScreen?.Root.GetComponent<ReviewSceneManager>() is { Player.IsReady: true }, 5, "the review of the top hand");
        var review = rig.Host.CurrentScreen!.Root.GetComponent<ReviewSceneManager>()!;
        var ended = false;
        // Only a clean end sets this, so a failed replay shows up as a time-out of the wait below.
        review.Player.RunEnded += failed => ended = !failed;
        rig.Frame();
        rig.Host.Tap(review.Player.but!);
        rig.Until(() => ended, 300, "the top hand replayed to its end");
        // Single also proves that the row's txn id belongs to exactly one of the user's stored
        // hands.
        var topEntry = mine.Values.Single(e => e.TxnId == top.txn_id);
        Assert.Equal(topEntry.Seat, review.Player.userSeat);
        Assert.True(rig.Host.Logs.Texts.Count(t => t == HandPresenter.WinnersLog) >= 1);

        // Back to the list, then the compare the statistics screen opens: the user's play beside the other person's.
        review.BackButtonClicked();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && !ReferenceEquals(l, lobby), 5, "the lobby again");
        rig.Frame();
        // True sorts above false in descending order, so the top hand comes first if the other
        // person played it too. If he shared only other deals, one of those is taken.
        var (handId, theirs) = Shared(mine).OrderByDescending(s => s.HandId == HandOf(mine, top.txn_id!)).First();
        // This compare type gets null for the hand and the opponent in the call below and takes
        // its data from these statics, so they must all be set before the screen is loaded.
        GameState.vanteloStatsTxnId1 = mine[handId].TxnId;
        GameState.vanteloStatsTxnId2 = theirs.TxnId;
        GameState.challengeHandUserScore = mine[handId].Score;
        GameState.challengeHandOpponentScore = theirs.Score;
        GameState.challengeHandOpponentCompleted = true;
        rig.App.LoadCompareHandScene(GameState.CompareType.VANTELO_STATS_BEST_WINS, null, null, "6");
        rig.Until(() => rig.Host.CurrentScreen?.Root.GetComponent<CompareSceneManager>() is { Player1.IsReady: true, Player2.IsReady: true }, 5, "both tables of the compare");
        var compare = rig.Host.CurrentScreen!.Root.GetComponent<CompareSceneManager>()!;
        Assert.Equal(mine[handId].Seat, compare.Player2.userSeat);
        Assert.Equal(compare.Player1.userSeat, compare.Player2.userSeat);
        // The same deal seen from the same seat must show the same two cards on both tables.
        Assert.Equal((compare.Player1.card1, compare.Player1.card2), (compare.Player2.card1, compare.Player2.card2));
        // A negative score belongs in the red text, zero or more in the green: -12 is looked for
        // in red, 0 in green.
        Assert.Equal(ScoreText.Of(theirs.Score), (theirs.Score < 0 ? compare.OpponentScoreRed : compare.OpponentScoreGreen).Content);

        // Counts ends without looking at the flag, so the wait is over when both tables have
        // stopped, in either order.
        var runs = 0;
        compare.Player1.RunEnded += _ => runs++;
        compare.Player2.RunEnded += _ => runs++;
        rig.Frame();
        rig.Host.Type(" ");
        rig.Until(() => runs == 2, 300, "both plays of the hand replayed to their end");
        Assert.NotEqual(compare.Player1.gamelogParser!.displayManager!.seatObjects[mine[handId].Seat].PlayerName.Content, string.Empty);

        compare.BackButtonClicked();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "back in the lobby");
    }

    /// <summary>
    /// A person without stored hands gives an empty dictionary, which lets the waits above poll
    /// before anything has been written. Entries that FromTree cannot read are left out.
    /// </summary>
    private Dictionary<string, HandIndexEntry> Index(string uid) =>
        (rig.Db.Server.Get(PlayerPaths.Hands(uid))?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, Vantelo.Protocol.Tree.TreeValue>.Empty)
            .Select(c => (c.Key, Entry: HandIndexEntry.FromTree(c.Value)))
            .Where(c => c.Entry is not null)
            .ToDictionary(c => c.Key, c => c.Entry!, StringComparer.Ordinal);

    /// <summary>The user's hands that the other person has played too, in the same seat, with the other person's entry.</summary>
    private IEnumerable<(string HandId, HandIndexEntry Theirs)> Shared(Dictionary<string, HandIndexEntry> mine) =>
        Index("e2e-other").Where(e => mine.TryGetValue(e.Key, out var m) && m.Seat == e.Value.Seat).Select(e => (e.Key, e.Value));

    /// <summary>
    /// Finds the key from the txn id of an entry, and throws unless exactly one entry has it.
    /// </summary>
    private static string HandOf(Dictionary<string, HandIndexEntry> mine, string txn) => mine.Single(e => e.Value.TxnId == txn).Key;
}
