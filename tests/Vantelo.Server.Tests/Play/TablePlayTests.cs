using Vantelo.Protocol.Players;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Wire;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Play;

/// <summary>Three desktops on loopback at one 6-seat table with bots, on a real clock with short table waits.</summary>
public sealed class TablePlayTests
{
    private static readonly TableOptions Quick = QuickTables.Options;

    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public async Task Three_players_share_one_table_see_one_stream_and_only_their_own_cards_and_a_killed_one_is_set_out(TreeStoreKind store)
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } }, store);
        var tree = rig.Server.Backend.Database.Server;
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 3).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect))];
        try
        {
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "everyone signs in");
            Assert.Equal(3, players.Select(p => p.Uid).Distinct().Count());
            foreach (var player in players)
            {
                player.RequestSeat();
            }
            Pump(players, () => players.All(p => p.Seat is not null), "everyone is seated");
            Assert.Single(players.Select(p => p.Table).Distinct());
            Assert.Equal(3, players.Select(p => p.Seat).Distinct().Count());

            Pump(players, () => players.All(p => p.HandsOver >= 3), "three hands are played to the end");

            // Another player's private channel stays closed, whoever asks.
            var peek = players[0].Platform.Database.GetReference(TablePaths.SeatStream(players[1].Branch, players[1].Table!, players[1].Uid)).GetValueAsync();
            Pump(players, () => peek.IsCompleted, "the peek is answered");
            Assert.Equal(DatabaseError.PermissionDenied, peek.Exception!.InnerException!.Message);

            var killed = players[2];
            Pump(players, () => killed.InHand, "the third player is in a hand");
            var handsBefore = players[0].HandsOver;
            killed.Kill();
            Pump(players, () => tree.Get(TablePaths.ActivePlayer(killed.Branch, killed.Uid)) is null, "the killed player's seat record is removed");
            var alive = players.Take(2).ToList();
            Pump(players, () => alive.All(p => p.HandsOver >= handsBefore + 2), "the table goes on without the killed player");

            AssertSameStream(players[0], players[1]);
            AssertSameStream(players[0], killed);
            foreach (var player in alive)
            {
                player.Checker.AssertClean();
            }
            foreach (var player in players)
            {
                AssertOnlyOwnHoleCards(player);
            }
            AssertHandsStored(players, alive, tree);
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public async Task A_server_killed_mid_game_comes_back_its_players_reconnect_sit_again_and_no_hand_is_counted_twice(TreeStoreKind store)
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } }, store);
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 2).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect))];
        try
        {
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "everyone signs in");
            foreach (var player in players)
            {
                player.RequestSeat();
            }
            Pump(players, () => players.All(p => p.HandsOver >= 2), "two hands are played");

            await rig.RestartAsync();
            var tree = rig.Server.Backend.Database.Server;
            var handsBefore = players.Max(p => p.HandsOver);
            Pump(players, () => players.All(p => p.Platform.Connection.ConnectCount == 2), "both reconnect");
            // Their connections were lost, so their seats went with them; the lobby queues them again.
            Pump(players, () => players.All(p => tree.Get(TablePaths.ActivePlayer(p.Branch, p.Uid)) is null), "the lost seats are gone");
            foreach (var player in players)
            {
                player.Rejoin();
            }
            Pump(players, () => players.All(p => p.HandsOver >= handsBefore + 2), "play goes on after the restart");

            foreach (var player in players)
            {
                var uid = player.Uid;
                // A hand is stored after it is over for the table: wait for the stores, not for the last hand seen.
                List<string> entries = [];
                Pump(players, () =>
                {
                    var count = tree.Get(PlayerPaths.NlhCountOf(uid))?.Long;
                    entries = tree.Get("PlayersData/" + uid + "/NLHHands")?.Children.Values.Select(e => e.Child(StoredHand.TxnIdKey)!.Text).ToList() ?? [];
                    return entries.Count >= 3 && count == entries.Count;
                }, "three hands stored and counted");
                Assert.Equal(entries.Count, entries.Distinct().Count());
            }
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    private static void Pump(IReadOnlyList<NetworkPlayer> players, Func<bool> done, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            foreach (var player in players)
            {
                player.Queue.Drain();
            }
            return done();
        }, TimeSpan.FromSeconds(180)), because);

    /// <summary>Messages both saw under the same index are the same message.</summary>
    private static void AssertSameStream(NetworkPlayer a, NetworkPlayer b)
    {
        // ToDictionary throws when an index occurs twice, so a message delivered again to the
        // first player fails here as well.
        var byIndex = a.Game.ToDictionary(m => m.Child(MessageKeys.Index)!.Long);
        var shared = 0;
        foreach (var message in b.Game)
        {
            // Indexes only one of them saw are passed over, as one player may have joined later or
            // left earlier.
            if (byIndex.TryGetValue(message.Child(MessageKeys.Index)!.Long, out var same))
            {
                Assert.Equal(same, message);
                shared++;
            }
        }
        // Without this floor, two streams with no index in common would pass.
        Assert.True(shared > 20, "the two saw " + shared + " messages in common");
    }

    /// <summary>Every hole card frame that reached a desktop is one of its own seat's deals.</summary>
    private static void AssertOnlyOwnHoleCards(NetworkPlayer player)
    {
        // The table plays on while this runs: take the frames first, then deliver what they raised, so every frame
        // taken has reached the seat stream (which may hold a few more by then).
        var received = player.Frames
            .Where(f => f.Type == WireProtocol.ChildEvent && f.Value?.Child(MessageKeys.Type)?.Text == SeatMessageTypes.Hole)
            .Select(f => f.Value!)
            .ToList();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            player.Queue.Drain();
            return player.SeatStream.Count(m => m.Child(MessageKeys.Type)?.Text == SeatMessageTypes.Hole) >= received.Count;
        }, TimeSpan.FromSeconds(10)), "the frames taken reach the seat stream");
        var own = player.SeatStream.Where(m => m.Child(MessageKeys.Type)?.Text == SeatMessageTypes.Hole).ToList();
        Assert.NotEmpty(own);
        Assert.Equal(received, own.Take(received.Count));
        // Before a hand's "gameover", nothing on the shared stream names hole cards.
        Assert.DoesNotContain(player.Game, m => m.Child(MessageKeys.Type)?.Text != GameMessageTypes.GameOver && m.Child(GameOverMessage.HoleKey) is not null);
    }

    /// <summary>Each player's stored hands are counted once and exist as hand records; the two who stayed share their hands.</summary>
    private static void AssertHandsStored(IReadOnlyList<NetworkPlayer> players, IReadOnlyList<NetworkPlayer> alive, TreeSession tree)
    {
        IReadOnlyCollection<string> Hands(NetworkPlayer p) =>
            (IReadOnlyCollection<string>?)tree.Get("PlayersData/" + p.Uid + "/NLHHands")?.Children.Keys.ToList() ?? [];
        Pump(players, () => alive.All(p => Hands(p).Count >= 3 && tree.Get(PlayerPaths.NlhCountOf(p.Uid))?.Long == Hands(p).Count), "the hands are recorded");
        foreach (var player in alive)
        {
            // One snapshot of the player's data: play goes on, and a hand counted between two reads would tell them apart.
            var data = tree.Get("PlayersData/" + player.Uid)!;
            var entries = data.Child("NLHHands")!.Children.Values.ToList();
            Assert.All(entries, e => Assert.NotNull(tree.Get(TablePaths.NlhHand(e.Child(StoredHand.TxnIdKey)!.Text))));
            // The running total the leaderboards use is the sum of the stored hands, each counted once.
            var total = data.Child(ServerPaths.ScoreTotalKey)!.Double;
            Assert.Equal(entries.Sum(e => e.Child(StoredHand.ScoreKey)!.Double), total, 6);
            // Every score the player was told of is one the server stored for him.
            var told = player.SeatStream.Select(SeatMessage.FromTree).OfType<ScoresMessage>().Select(m => m.Score).ToList();
            var stored = entries.Select(e => e.Child(StoredHand.ScoreKey)!.Double).ToList();
            Assert.All(told.Take(stored.Count), score => Assert.Contains(score, stored));
        }
        Assert.True(Hands(alive[0]).Intersect(Hands(alive[1])).Count() >= 3);
    }
}
