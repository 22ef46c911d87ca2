/*
 * Checks what a connected guest can read of stored hands and statistics, at tables whose fake
 * clock moves as Pump runs. The first test lets one guest build up records on a small pool of
 * deals, then holds a second guest's turn so that his reads are answered while his hand is open,
 * and reads one record again afterwards. The second test listens on whole branches from a player
 * without a seat, expects refusals, and searches the raw frames for anything sent regardless.
 */
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Players;
using Vantelo.Client.Platform.Database;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using static Vantelo.Server.Tests.Play.InstantTables;

namespace Vantelo.Server.Tests.Play;

/// <summary>A guest over the wire cannot learn the deal he is playing from what earlier tables stored about it, nor pull the whole history.</summary>
public sealed class DealSecrecyTests
{
    // A pool of four deals, all of them played by the first guest, so the second is dealt deals that have records.
    private static readonly DealPoolOptions ReusedDeals = new() { Size = 4, FreshShare = 0.01 };

    [Fact]
    public async Task A_guest_learns_nothing_of_his_deal_from_stored_hands_or_statistics_until_his_hand_is_over()
    {
        await using var rig = await StartAsync(ReusedDeals);
        var tree = rig.Server.Backend.Database.Server;
        using var first = new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect);
        using var cheat = new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect) { Holding = true };
        NetworkPlayer[] both = [first, cheat];
        var signIns = both.Select(p => p.SignInAsync()).ToList();
        Pump(rig, both, () => signIns.All(s => s.IsCompleted), "both sign in");

        first.RequestSeat();
        Pump(rig, both, () => (tree.Get(PlayerPaths.PlayersData + "/" + first.Uid + "/" + TablePaths.NlhHands)?.ChildCount ?? 0) >= 8, "the first guest's hands are stored");
        first.Kill();

        cheat.RequestSeat();
        var probed = 0;
        // Counts the passes where the first guest had a stored hand on the same deal; other hands
        // are played out and the loop goes on.
        while (probed < 2)
        {
            var handsBefore = cheat.HandsOver;
            // Ends in one of two ways: his turn is held and the table's stream has caught up with
            // it, or a hand ended without a turn for him. Without the second, such a hand could
            // leave the wait looking for a turn that did not come.
            Pump(rig, both, () => (cheat.HasHeldTurn && cheat.HeldTurnIsOnTheStream && cheat.InHand) || (!cheat.HasHeldTurn && cheat.HandsOver > handsBefore), "the cheat's turn comes");
            if (cheat.HasHeldTurn)
            {
                // The stream is up to his turn now, so the hands it had still to show as over are counted.
                handsBefore = cheat.HandsOver;
            }
            // Null when no hand is running or the first guest has no record under this hand id,
            // and then there is nothing to probe. InHand is checked first because LastHandId
            // throws if no StartGame message has arrived.
            var stored = cheat.InHand ? tree.Get(PlayerPaths.Hand(first.Uid, LastHandId(cheat))) : null;
            if (stored is not null)
            {
                var handId = LastHandId(cheat);
                var txn = stored.Child("txn_id")!.Text;
                var position = TablePaths.HandSeatId(handId, stored.Child("seat")!.Text);
                var db = cheat.Platform.Database;
                // The search covers the whole branch and must be refused, while the reads below
                // name exact paths and must be answered as if nothing were stored.
                var search = db.GetReference(TablePaths.NlhHands).OrderByChild("config/hand_id").EqualTo(handId).GetValueAsync();
                List<Task<IDataSnapshot>> reads =
                [
                    db.GetReference(TablePaths.NlhHand(txn)).GetValueAsync(),
                    db.GetReference(TablePaths.NlhHand(txn) + "/config/players").GetValueAsync(),
                    db.GetReference(TablePaths.ScoreCounts(position)).GetValueAsync(),
                    db.GetReference(TablePaths.BestPlayers(position)).GetValueAsync(),
                ];
                Pump(rig, both, () => search.IsCompleted && reads.All(r => r.IsCompleted), "the probes are answered");
                // His hand waits for him, so it was in progress when each answer was given.
                Assert.Equal(handsBefore, cheat.HandsOver);
                Assert.Equal(DatabaseError.PermissionDenied, search.Exception?.InnerException?.Message);
                Assert.All(reads, r => Assert.False(r.Result.Exists, "a record of the deal in play was given"));

                FinishHand(rig, both, cheat, handsBefore);
                var record = cheat.Platform.Database.GetReference(TablePaths.NlhHand(txn)).GetValueAsync();
                Pump(rig, both, () => record.IsCompleted, "the record is read after the hand");
                AssertOnlyShownAndOwnSeat((await record).Value, cheat.Seat!);
                probed++;
            }
            else
            {
                // His turn may be held here too, so he is released until the hand ends; the table
                // would otherwise wait for him.
                FinishHand(rig, both, cheat, handsBefore);
            }
        }
    }

    [Fact]
    public async Task Nobody_can_follow_or_read_the_whole_history_of_hands()
    {
        await using var rig = await StartAsync();
        using var player = new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect);
        using var watcher = new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect);
        NetworkPlayer[] both = [player, watcher];
        var signIns = both.Select(p => p.SignInAsync()).ToList();
        Pump(rig, both, () => signIns.All(s => s.IsCompleted), "both sign in");
        player.RequestSeat();
        Pump(rig, both, () => player.HandsOver >= 3, "hands are played and stored");

        var errors = new List<string?>();
        var db = watcher.Platform.Database;
        foreach (var branch in new[] { TablePaths.NlhHands, TablePaths.NlhHandScoreCounts, TablePaths.BestNlhPlayers, ChallengePaths.ProHands })
        {
            // The handlers are kept in variables so the same delegates can be removed below. Data
            // that did arrive is logged as value or child text, which makes the comparison with
            // two refusals fail.
            EventHandler<ValueChangedEventArgs> onValue = (_, e) => errors.Add(e.DatabaseError?.Message ?? "value " + e.Snapshot?.Value);
            EventHandler<ChildChangedEventArgs> onChild = (_, e) => errors.Add(e.DatabaseError?.Message ?? "child " + e.Snapshot?.Key);
            db.GetReference(branch).ValueChanged += onValue;
            db.GetReference(branch).OrderByChild("config/hand_id").ChildAdded += onChild;
            Pump(rig, both, () => errors.Count >= 2, "the listeners are refused");
            db.GetReference(branch).ValueChanged -= onValue;
            db.GetReference(branch).OrderByChild("config/hand_id").ChildAdded -= onChild;
            Assert.Equal([DatabaseError.PermissionDenied, DatabaseError.PermissionDenied], errors);
            errors.Clear();
        }

        var handsBefore = player.HandsOver;
        Pump(rig, both, () => player.HandsOver >= handsBefore + 3, "more hands are stored");
        // Looks at the raw frames, so data that was sent without reaching a listener is found as
        // well. The three extra hands give the server something to send after the refusals.
        Assert.DoesNotContain(watcher.Frames, f => f.Path is { } path && (path.StartsWith(TablePaths.NlhHands, StringComparison.Ordinal) || path.StartsWith(TablePaths.NlhHandScoreCounts, StringComparison.Ordinal)));
    }

    private static string LastHandId(NetworkPlayer player) =>
        player.Game.Last(m => m.Child(MessageKeys.Type)?.Text == GameMessageTypes.StartGame).Child(MessageKeys.Data)!.Child("hand_id")!.Text;

    /// <summary>
    /// Holding stays on, so a further turn in the same hand is held again, which is why Release is
    /// called on each pass. handsBefore must be read before the hand ends, or the wait would run
    /// into the next one.
    /// </summary>
    private static void FinishHand(ServerRig rig, NetworkPlayer[] players, NetworkPlayer player, int handsBefore) =>
        Pump(rig, players, () =>
        {
            player.Release();
            return player.HandsOver > handsBefore;
        }, "the hand ends");

    /// <summary>A record shows the hole cards of the seats shown at its table and of the reader's own seat on the deal, no others.</summary>
    private static void AssertOnlyShownAndOwnSeat(TreeValue? record, string ownSeat)
    {
        Assert.NotNull(record);
        // Collects the seats whose hole cards appear in a GameOver message; a hand that ends with
        // none shown gives an empty set.
        var shown = record.Child("gamelog")!.Children.Values
            .Where(m => m.Child(MessageKeys.Type)?.Text == GameMessageTypes.GameOver)
            .SelectMany(m => m.Child(MessageKeys.Data)?.Child(GameOverMessage.HoleKey)?.Children.Keys ?? [])
            .ToHashSet(StringComparer.Ordinal);
        foreach (var (_, seated) in record.Child("config")!.Child("players")!.Children)
        {
            var seat = seated.Child("seat")!.Text;
            // Checks both directions: with own seat 2 and seat 5 shown, seats 2 and 5 must have
            // hole cards and seat 1 must have none.
            Assert.Equal(seat == ownSeat || shown.Contains(seat), seated.Child("hole") is not null);
        }
    }
}
