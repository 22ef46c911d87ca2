/*
 * Runs clients against a live server to check what they can do to balances, purchase credits, hand
 * wins and leaderboard scores. Tests prepare state by setting values straight in the server's
 * tree, then act through client connections, whose answers show once the client's queue is
 * drained. Drain does this for bare database clients and Pump for full players, each looping on
 * the test's thread until a condition holds or time runs out. Tests with tables sign players in,
 * set balances, request seats and then read the streams the players collected.
 */
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using Vantelo.Backend.Chips;
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Threading;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Server.Tests.Play;

/// <summary>Chips nobody can mint, tried over the wire as a player with an ordinary client would.</summary>
public sealed class ChipsOverTheWireTests
{
    private static readonly TableOptions Quick = QuickTables.Options;

    private static string BalanceOf(string uid) => $"{PlayerPaths.PlayersData}/{uid}/{PlayerDataKeys.Balance}";

    [Fact]
    public async Task A_player_cannot_write_himself_any_balance_but_a_lower_well_formed_one()
    {
        await using var rig = await ServerRig.StartAsync();
        var server = rig.Server.Backend.Database.Server;
        server.Set(BalanceOf("u1"), TreeValue.Of("5000"));
        var queue = new MainThreadQueue();
        var own = rig.Database("u1", queue);

        (string Text, bool Allowed)[] cases =
        [
            ("99999999999", false), ("abc", false), ("-500", false), ("NaN", false), ("", false),
            ("5000.5", false), ("5001", false), ("4999.999", false), ("4000.00", false),
            ("4999.5", true), ("0", true),
        ];
        // The order matters, as the cases share one balance: it stays 5000 through the refusals,
        // drops to 4999.5 and then to 0. The refused 4999.999 and 4000.00 are lower than 5000, so
        // they show that the form of the text is judged apart from its amount.
        foreach (var (text, allowed) in cases)
        {
            var before = server.Get(BalanceOf("u1"));
            var write = own.GetReference(BalanceOf("u1")).SetValueAsync(TreeValue.Of(text));
            Drain(queue, () => write.IsCompleted, "the write of " + text + " is answered");
            if (allowed)
            {
                Assert.True(write.IsCompletedSuccessfully, text);
                Assert.Equal(text, server.Get(BalanceOf("u1"))!.Text);
            }
            else
            {
                Assert.Equal(DatabaseError.PermissionDenied, write.Exception!.InnerException!.Message);
                Assert.Equal(before, server.Get(BalanceOf("u1")));
            }
        }
    }

    [Fact]
    public async Task A_credit_claimed_from_two_windows_at_once_pays_once()
    {
        await using var rig = await ServerRig.StartAsync();
        var server = rig.Server.Backend.Database.Server;
        server.Set(BalanceOf("u1"), TreeValue.Of("5000"));
        // The credit is worth 2500 chips, so a single paid claim takes the balance from 5000 to
        // 7500.
        Assert.True(CreditLedger.Issue(server, "u1", "purchase-r1", ChipText.CentsOf(2500), CreditRecord.Purchase, 1));
        var queue = new MainThreadQueue();
        var windows = new[] { rig.Database("u1", queue), rig.Database("u1", queue) };

        // Each claim sets the new balance and the claimed flag in one update from the root. ToList
        // sends both before either is waited for; left lazy, the query would send fresh claims
        // each time Drain enumerated it.
        var claims = windows.Select(w => w.RootReference.UpdateChildrenAsync(new Dictionary<string, object?>
        {
            [BalanceOf("u1")] = TreeValue.Of("7500"),
            [CreditRecord.PathOf("u1", "purchase-r1") + "/" + CreditRecord.ClaimedKey] = TreeValue.True,
        })).ToList();
        Drain(queue, () => claims.All(c => c.IsCompleted), "both claims are answered");

        // The later of the two finds the same balance and flag already stored: it changes nothing and pays nothing.
        Assert.Equal("7500", server.Get(BalanceOf("u1"))!.Text);
        // The sum is right for the new balance, 7500 + 2500 = 10000, so what stands against this
        // claim is the flag that is already set.
        var again = windows[1].RootReference.UpdateChildrenAsync(new Dictionary<string, object?>
        {
            [BalanceOf("u1")] = TreeValue.Of("10000"),
            [CreditRecord.PathOf("u1", "purchase-r1") + "/" + CreditRecord.ClaimedKey] = TreeValue.True,
        });
        Drain(queue, () => again.IsCompleted, "a claim replayed from the new balance is answered");
        Assert.Equal(DatabaseError.PermissionDenied, again.Exception!.InnerException!.Message);
        Assert.Equal("7500", server.Get(BalanceOf("u1"))!.Text);
        // Issuing again (a retry, a restart) changes nothing: the credit stays claimed.
        Assert.False(CreditLedger.Issue(server, "u1", "purchase-r1", ChipText.CentsOf(2500), CreditRecord.Purchase, 2));
        Assert.True(CreditRecord.FromTree(server.Get(CreditRecord.PathOf("u1", "purchase-r1")))!.Claimed);
    }

    [Fact]
    public async Task A_malformed_balance_gets_no_seat_and_a_seated_player_whose_balance_turns_malformed_is_not_dealt_in()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } });
        var tree = rig.Server.Backend.Database.Server;
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 3).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect))];
        try
        {
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "everyone signs in");
            var (bad, stays, turns) = (players[0], players[1], players[2]);
            // Written before the balance had its checks, as an old data directory may hold it.
            tree.Set(BalanceOf(bad.Uid), TreeValue.Of("abc"));
            tree.Set(BalanceOf(stays.Uid), TreeValue.Of("5000"));
            tree.Set(BalanceOf(turns.Uid), TreeValue.Of("5000"));
            foreach (var player in players)
            {
                player.RequestSeat();
            }

            // The player with the malformed balance is left out, as waiting for him would use up
            // the full minute. The hands the others finish give the server time in which it could
            // have seated him.
            Pump(players, () => stays.HandsOver >= 2 && turns.HandsOver >= 2, "the well-formed balances sit and play");
            Assert.Null(bad.Seat);
            Assert.Null(tree.Get(TablePaths.Queue(bad.Uid)));
            Assert.Null(tree.Get(TablePaths.ActivePlayer(bad.Branch, bad.Uid)));

            tree.Set(BalanceOf(turns.Uid), TreeValue.Of("-500"));
            Pump(players, () => tree.Get(TablePaths.ActivePlayer(turns.Branch, turns.Uid)) is null, "the player is sent away at the next deal");
            // Taken after his seat record is gone and after draining his queue, so a hand dealt to
            // him later would raise the count.
            var dealt = Holes(turns);
            var played = stays.HandsOver;
            Pump(players, () => stays.HandsOver >= played + 2, "the table plays on");
            Assert.Equal(dealt, Holes(turns));
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    [Fact]
    public async Task A_leaderboard_entry_holds_at_most_the_scores_the_server_sent()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } });
        var tree = rig.Server.Backend.Database.Server;
        using var player = new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect);
        var signIn = player.SignInAsync();
        Pump([player], () => signIn.IsCompleted, "signed in");
        tree.Set(BalanceOf(player.Uid), TreeValue.Of("5000"));
        // He has not asked for a seat yet, so no score has been sent that could back 99999.
        var forged = Entry(player, 99999);
        Pump([player], () => forged.IsCompleted, "the forged entry is answered");
        Assert.Equal(DatabaseError.PermissionDenied, forged.Exception!.InnerException!.Message);

        player.RequestSeat();
        Pump([player], () => Count(player, SeatMessageTypes.Scores) >= 3, "three scores are sent");
        // Removing his own seat record takes him out of further deals, so that the list of scores
        // can come to rest.
        var leave = player.Platform.Database.GetReference(TablePaths.ActivePlayer(player.Branch, player.Uid)).RemoveValueAsync();
        // A dealt hand brings a Hole message and later a Scores message. Equal counts mean no
        // score is outstanding that could change the sums below.
        Pump([player], () => leave.IsCompleted && Count(player, SeatMessageTypes.Scores) == Count(player, SeatMessageTypes.Hole), "every hand dealt to him is scored");
        var told = player.SeatStream.Select(SeatMessage.FromTree).OfType<ScoresMessage>().Select(m => m.Score).ToList();
        var honest = told.Aggregate(0.0, (sum, score) => sum + score);
        // The highest total of any run of scores that ends with the latest. For scores 10, -30 and
        // 25 the runs give 5, -5 and 25, so best is 25 while honest, the sum of all, is 5. Max
        // needs at least one score, which the wait for three guarantees.
        var best = Enumerable.Range(0, told.Count).Max(i => told.Skip(i).Sum());

        var ok = Entry(player, honest);
        Pump([player], () => ok.IsCompleted, "the honest entry is answered");
        Assert.True(ok.IsCompletedSuccessfully, ok.Exception?.Message);
        // Goes 1000 above both totals: with scores 10, -30 and 25 it would claim 1025, which no
        // run of the latest scores adds up to.
        var inflated = Entry(player, Math.Max(best, honest) + 1000);
        Pump([player], () => inflated.IsCompleted, "the inflated entry is answered");
        Assert.Equal(DatabaseError.PermissionDenied, inflated.Exception!.InnerException!.Message);
    }

    private static int Count(NetworkPlayer player, string type) => player.SeatStream.Count(m => m.Child(MessageKeys.Type)?.Text == type);

    private static Task Entry(NetworkPlayer player, double score) =>
        player.Platform.Database.GetReference($"{LeaderboardPaths.PlayerBoards}/AllTime/{player.Uid}").SetValueAsync(TreeValue.Map(
            ("fuid", TreeValue.Of(player.Uid)),
            ("display", TreeValue.Of("Player")),
            ("pro", TreeValue.False),
            ("score", TreeValue.Of(score))));

    /// <summary>
    /// Game holds the whole table's messages, so wins of other seats are in it too and are told
    /// apart by Seat. Entries without a message give null, which OfType drops.
    /// </summary>
    private static bool Won(NetworkPlayer player) =>
        player.Game.Select(GameStreamEntry.FromTree).Select(e => e?.Message).OfType<GameOverMessage>().Any(o => o.Winners.Any(w => w.Seat == player.Seat));

    private static int Holes(NetworkPlayer player)
    {
        player.Queue.Drain();
        return player.SeatStream.Count(m => m.Child(MessageKeys.Type)?.Text == SeatMessageTypes.Hole);
    }

    [Fact]
    public async Task Every_win_of_a_person_is_a_credit_of_exactly_that_amount_under_an_id_of_its_own()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } });
        var tree = rig.Server.Backend.Database.Server;
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 2).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect))];
        try
        {
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "both sign in");
            foreach (var player in players)
            {
                tree.Set(BalanceOf(player.Uid), TreeValue.Of("5000"));
                player.RequestSeat();
            }

            // Deals are drawn at random, so six hands may all go to bots: play on until a person has won one.
            Pump(players, () => players.All(p => p.HandsOver >= 6) && players.Any(Won), "six hands are played and a person has won one");
            var credits = 0;
            foreach (var player in players)
            {
                foreach (var over in player.Game.Select(GameStreamEntry.FromTree).Select(e => e?.Message).OfType<GameOverMessage>())
                {
                    // SingleOrDefault gives null when his seat did not win and throws if it is
                    // listed twice, so a hand can yield him one credit at most.
                    if (over.Winners.SingleOrDefault(w => w.Seat == player.Seat) is { } win)
                    {
                        Assert.NotNull(win.Credit);
                        var credit = CreditRecord.FromTree(tree.Get(CreditRecord.PathOf(player.Uid, win.Credit)));
                        // A win of 150 chips must be stored as 15000 cents. Issued is copied from
                        // the stored record, so the comparison leaves it unchecked and rests on
                        // the other values.
                        Assert.Equal(new CreditRecord(win.WinAmount * 100, CreditRecord.HandWin, credit!.Issued), credit);
                        credits++;
                    }
                }
                // The table plays on meanwhile, so the ledger may already hold the credit of a hand not yet seen here.
                var ledger = tree.Get(CreditRecord.LedgerOf(player.Uid));
                // Two wins under one id would leave fewer ledger entries than wins, such as 2
                // entries for 3 wins, and fail here. A missing ledger counts as 0, which suits a
                // player who has won nothing.
                Assert.True((ledger?.ChildCount ?? 0) >= player.Game.Select(GameStreamEntry.FromTree).Select(e => e?.Message).OfType<GameOverMessage>().Count(o => o.Winners.Any(w => w.Seat == player.Seat)));
            }
            // Without a win the checks inside the loops would not run, and the test would pass
            // without testing a credit.
            Assert.True(credits > 0, "somebody won a hand");
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    /// <summary>
    /// Callbacks run inside queue.Drain on the calling thread, so a plain blocking wait would not
    /// deliver them. If done stays false for 30 seconds, the assertion fails with the text in
    /// because.
    /// </summary>
    private static void Drain(MainThreadQueue queue, Func<bool> done, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(30)), because);

    /// <summary>
    /// Drains the given players in turn on one thread, since one player's progress may depend on
    /// another's answer at the same table. A player left out of the list would not answer its
    /// turns.
    /// </summary>
    private static void Pump(IReadOnlyList<NetworkPlayer> players, Func<bool> done, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            foreach (var player in players)
            {
                player.Queue.Drain();
            }
            return done();
        }, TimeSpan.FromSeconds(60)), because);
}
