using Vantelo.Protocol.Players;
using Vantelo.Client.Platform.Database;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Server.Tests.Play;

/// <summary>What a table takes from the desktops at it: over the network, from clients that write whatever they like.</summary>
public sealed class TableTrustTests
{
    private static readonly TableOptions Quick = QuickTables.Options;

    [Fact]
    public async Task The_table_shows_each_player_from_his_profile_and_takes_nothing_shown_from_the_queue_entry()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } });
        var tree = rig.Server.Backend.Database.Server;
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 2).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect))];
        try
        {
            var (pro, forger) = (players[0], players[1]);
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "everyone signs in");
            var picture = "ProfilePictures/" + pro.Uid + "/profile_a.png";
            Expect(players, pro.Platform.Database.GetReference(PlayerPaths.Players + "/" + pro.Uid + "/pic_url").SetValueAsync(picture), null);
            // "pro" is the server's to give.
            tree.Set(PlayerPaths.Players + "/" + pro.Uid + "/pro", TreeValue.True);
            pro.RequestSeat();
            forger.RequestSeat(new WaitingQueueEntry(6, "nk", "The House", true, "http://203.0.113.9/track.png"));
            Pump(players, () => players.All(p => p.Seat is not null), "both are seated");
            // A listener's first children come one frame each: the one seated second may see the other's joining
            // (index 0) before his own (index 1), so the wait is for every joining at every desktop.
            Pump(players, () => players.All(viewer => players.All(p => Joined(viewer, p.Uid) is not null)), "each sees both sit down, himself too");

            foreach (var viewer in players)
            {
                Assert.Equal(new PlayerRecord(pro.Display, pro.Uid, null, picture, true), Joined(viewer, pro.Uid));
                Assert.Equal(new PlayerRecord(forger.Display, forger.Uid, null, null, false), Joined(viewer, forger.Uid));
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

    [Fact]
    public async Task Chat_is_written_only_by_players_seated_at_that_table_under_their_own_name_and_only_with_the_server_time()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } });
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 3).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect))];
        try
        {
            var (ann, bob, stranger) = (players[0], players[1], players[2]);
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "everyone signs in");
            ann.RequestSeat();
            bob.RequestSeat();
            Pump(players, () => ann.Seat is not null && bob.Seat is not null, "two are seated");
            Assert.Equal(ann.Table, bob.Table);
            var table = ann.Table!;

            Task Chat(NetworkPlayer writer, string from, object timestamp, string text = "gg") =>
                writer.Platform.Database.GetReference(TablePaths.Table(ann.Branch, table) + "/" + TablePaths.Chat).Push()
                    .SetValueAsync(new Dictionary<string, object> { ["data"] = text, ["from"] = from, ["timestamp"] = timestamp });

            Expect(players, Chat(ann, ann.Display, TreeValue.ServerTime), null);
            Expect(players, Chat(bob, bob.Display, TreeValue.ServerTime, "nice hand"), null);
            // Not seated there (he never asked), under another's name, or with a time of the writer's choosing.
            Expect(players, Chat(stranger, "Player " + stranger.Uid[..4], TreeValue.ServerTime), DatabaseError.PermissionDenied);
            Expect(players, Chat(bob, ann.Display, TreeValue.ServerTime), DatabaseError.PermissionDenied);
            Expect(players, Chat(bob, bob.Display, 4_102_444_800_000L), DatabaseError.PermissionDenied);

            var stored = rig.Server.Backend.Database.Server.Get(TablePaths.Table(ann.Branch, table) + "/" + TablePaths.Chat)!.Children.Values.ToList();
            // Push keys come from two clients' clocks, so only the set of messages is fixed, not their key order.
            Assert.Equal([(ann.Display, "gg"), (bob.Display, "nice hand")],
                stored.Select(m => (m.Child("from")!.Text, m.Child("data")!.Text)).OrderBy(m => m.Item2, StringComparer.Ordinal));

            // The shared clock node takes the server's time and nothing else.
            var clock = bob.Platform.Database.GetReference(TreePaths.Timestamp);
            Expect(players, clock.SetValueAsync(new Dictionary<string, object> { ["timestamp"] = 4_102_444_800_000L }), DatabaseError.PermissionDenied);
            Expect(players, clock.SetValueAsync(new Dictionary<string, object> { ["timestamp"] = TreeValue.ServerTime }), null);

            // A player who left his seat writes no more at that table.
            Expect(players, ann.Platform.Database.GetReference(TablePaths.ActivePlayer(ann.Branch, ann.Uid)).RemoveValueAsync(), null);
            Expect(players, Chat(ann, ann.Display, TreeValue.ServerTime), DatabaseError.PermissionDenied);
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
    public async Task Each_turn_names_its_own_reference_and_an_action_replayed_from_an_earlier_turn_is_never_taken_for_a_later_one()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Quick } });
        using var player = new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect) { Acting = false };
        List<NetworkPlayer> players = [player];
        var signIn = player.SignInAsync();
        Pump(players, () => signIn.IsCompleted, "the player signs in");
        player.RequestSeat();
        Pump(players, () => player.Seat is not null, "the player is seated");
        NextMessage? Turn(int n) => player.SeatStream.Select(SeatMessage.FromTree).OfType<NextMessage>().ElementAtOrDefault(n);
        List<TurnAction> Answers() => [.. player.Game.Select(GameStreamEntry.FromTree).Select(e => (e?.Message as CurrentNextMessage)?.Current).OfType<TurnAction>().Where(a => a.Seat == player.Seat)];
        void Answer(string action, long? reference) =>
            _ = player.Platform.Database.GetReference(TablePaths.UserActions(player.Branch, player.Table!, player.Uid)).Push()
                .SetValueAsync(new UserActionMessage(action, Reference: reference).ToTree());
        static string CheckOrCall(NextMessage turn) => turn.Action.StartsWith("check", StringComparison.Ordinal) ? ActionNames.Check : turn.Action == PossibleActions.AllIn ? ActionNames.AllIn : ActionNames.Call;

        Pump(players, () => Turn(0) is not null, "the player's first turn");
        var first = Turn(0)!;
        // The seat's "next" names the "current_next" that opened the turn, whichever of the two is delivered first.
        Pump(players, () => player.Game.Any(m => GameStreamEntry.FromTree(m) is { Message: CurrentNextMessage { Next: var next } } e && e.Index == first.Reference && next == player.Seat), "the turn's current_next");
        Answer(CheckOrCall(first), first.Reference);
        Pump(players, () => Answers().Count == 1, "the first answer is taken");

        Pump(players, () => Turn(1) is not null, "the player's second turn");
        var second = Turn(1)!;
        Assert.NotEqual(first.Reference, second.Reference);
        // A fold written for the first turn lands now (late, or replayed), before the answer to this one.
        Answer(ActionNames.Fold, first.Reference);
        Answer(CheckOrCall(second), second.Reference);
        Pump(players, () => Answers().Count == 2, "the second answer is taken");
        Assert.Equal(CheckOrCall(second), Answers()[1].Action);
    }

    /// <summary>The record a viewer was shown when <paramref name="uid"/> sat down.</summary>
    private static PlayerRecord? Joined(NetworkPlayer viewer, string uid) =>
        viewer.Game.Select(GameStreamEntry.FromTree).Select(e => e?.Message switch
        {
            JoiningMessage j => j.Player,
            SettingOutMessage s => s.Joining,
            _ => null,
        }).LastOrDefault(p => p?.Fuid == uid);

    /// <summary>Waits for a write and checks how it ended: <paramref name="error"/> null for success.</summary>
    private static void Expect(IReadOnlyList<NetworkPlayer> players, Task write, string? error)
    {
        Pump(players, () => write.IsCompleted, "the write is answered");
        Assert.Equal(error, write.Exception?.InnerException?.Message);
    }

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
