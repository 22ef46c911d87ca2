using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Table;

namespace Vantelo.Server.Tests.Play;

/// <summary>Two desktops at one heads-up table over loopback: whoever is to act, the other desktop already shows the same board.</summary>
/// <remarks>
/// Each turn is held until the other desktop has caught up, so nothing else happens at the table meanwhile: a message
/// left behind on its way to one desktop would only come with the next action, and the wait for it fails instead.
/// </remarks>
public sealed class StreetsInStepTests
{
    // Turns are held while the other desktop catches up: the server must not run them out meanwhile.
    private static readonly TableOptions Patient = QuickTables.Options with { ClientTurnTime = TimeSpan.FromSeconds(90) };

    [Fact]
    public async Task At_every_turn_both_desktops_show_the_same_board()
    {
        await using var rig = await ServerRig.StartAsync(game: true, o => o with { Time = TimeProvider.System, Game = new GameServerOptions { Tables = Patient } });
        List<NetworkPlayer> players = [.. Enumerable.Range(0, 2).Select(_ => new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect, tableSize: 2))];
        try
        {
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(players, () => signIns.All(s => s.IsCompleted), "both sign in");
            foreach (var player in players)
            {
                player.RequestSeat();
            }
            Pump(players, () => players.All(p => p.Seat is not null), "both are seated");
            Assert.Single(players.Select(p => p.Table).Distinct());
            // The first hands may still be against the bot the second desktop takes over from.
            Pump(players, () => players.All(p => Both(p, players)), "a hand between the two starts");
            foreach (var player in players)
            {
                player.Holding = true;
            }

            var streets = new HashSet<string>();
            var handsBefore = players.Min(p => p.HandsOver);
            while (players.Min(p => p.HandsOver) < handsBefore + 3)
            {
                Pump(players, () => players.Any(p => p.HeldTurnIsOnTheStream) || players.Min(p => p.HandsOver) >= handsBefore + 3, "a turn comes");
                if (players.FirstOrDefault(p => p.HeldTurnIsOnTheStream) is not { } actor)
                {
                    break;
                }
                var other = players.Single(p => p != actor);
                var turn = LastIndex(actor);
                Pump(players, () => LastIndex(other) >= turn, "the other desktop has what the one to act has");
                var board = BoardAt(actor, turn);
                Assert.Equal(board, BoardAt(other, turn));
                streets.Add(board);
                actor.Release();
            }

            // Play reached past the flop, so boards were compared on more than one street.
            Assert.Contains(streets, b => b.Split(' ').Length >= 4);
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    /// <summary>Whether <paramref name="player"/> was given a hand's start after both players sat down.</summary>
    private static bool Both(NetworkPlayer player, IReadOnlyList<NetworkPlayer> players)
    {
        var entries = player.Game.Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().ToList();
        var seated = players.Select(p => entries.LastOrDefault(e => e.Message is JoiningMessage j && j.Player.Fuid == p.Uid)?.Index ?? long.MaxValue).Max();
        return entries.Any(e => e.Message is StartGameMessage && e.Index > seated);
    }

    private static long LastIndex(NetworkPlayer player) =>
        player.Game.Select(GameStreamEntry.FromTree).Max(e => e?.Index ?? -1);

    /// <summary>The community cards of the hand under way at <paramref name="index"/>, as this desktop was given them.</summary>
    private static string BoardAt(NetworkPlayer player, long index)
    {
        List<string> board = [];
        foreach (var entry in player.Game.Select(GameStreamEntry.FromTree).Where(e => e is not null && e.Index <= index).OrderBy(e => e!.Index))
        {
            switch (entry!.Message)
            {
                case StartGameMessage:
                    board.Clear();
                    break;
                case NewRoundMessage { Flop: { } flop }:
                    board.AddRange([flop.Flop1, flop.Flop2, flop.Flop3]);
                    break;
                case NewRoundMessage { TurnCard: { } card }:
                    board.Add(card);
                    break;
                case NewRoundMessage { RiverCard: { } card }:
                    board.Add(card);
                    break;
            }
        }
        return string.Join(' ', board);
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
