using Vantelo.Protocol.Players;
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using static Vantelo.Server.Tests.Play.InstantTables;

namespace Vantelo.Server.Tests.Play;

/// <summary>Guests at several tables read everything they may, as a cheat would, and none learns a card of his hand before it is played.</summary>
/// <remarks>
/// Each guest follows every table's stream, his own index, and at the start of each of his hands reads every stream
/// again, every stored record of the deal he was just dealt (and listens to them), its statistics for every seat, and
/// tries a search of the records. Afterwards, everything each was given is checked against the deals he was dealt.
/// </remarks>
public sealed class NoCardAheadTests
{
    // A small pool, so deals are replayed at the other tables all through the run and their records exist mid-hand.
    private static readonly DealPoolOptions Replayed = new() { Size = 40, FreshShare = 0.2 };

    private static readonly string[] Branches = [TablePaths.Tables2P, TablePaths.Tables6P, TablePaths.Tables9P];

    [Fact]
    public async Task No_guest_is_given_a_card_of_his_hand_in_progress_that_he_was_not_dealt()
    {
        await using var rig = await StartAsync(Replayed);
        var tree = rig.Server.Backend.Database.Server;
        // Three heads-up tables of two guests each replay one another's deals; a 6-seat table of three plays with bots.
        int[] sizes = [2, 2, 2, 2, 2, 2, 6, 6, 6];
        List<Cheat> cheats = [.. sizes.Select(size => new Cheat(new NetworkPlayer(rig.Server.SocketAddress, ServerRig.FastReconnect, size)))];
        var players = cheats.Select(c => c.Player).ToList();
        try
        {
            var signIns = players.Select(p => p.SignInAsync()).ToList();
            Pump(rig, players, () => signIns.All(s => s.IsCompleted), "everyone signs in");
            foreach (var player in players)
            {
                player.RequestSeat();
            }

            Pump(rig, players, () =>
            {
                foreach (var cheat in cheats)
                {
                    cheat.Snoop(tree);
                }
                return players.All(p => p.HandsOver >= 40) && HandsPlayed(players) >= 300;
            }, "a few hundred hands are played", seconds: 240);

            Assert.True(players.Select(p => p.Table).Distinct().Count() >= 3, "the guests sit at several tables");
            var dealtIds = players.SelectMany(p => p.Game.Where(IsStart).Select(HandIdOf)).ToList();
            Assert.True(cheats.Sum(c => c.RecordsOfDealInPlay) >= 20, "the deals in play had records elsewhere " + cheats.Sum(c => c.RecordsOfDealInPlay) + " times; "
                + dealtIds.Count + " starts, " + dealtIds.Distinct().Count() + " deals, " + tree.Get(TablePaths.NlhHands)?.ChildCount + " records, probes " + cheats.Sum(c => c.Probes));
            var deals = rig.Server.Backend.Game!.Deals;
            var leaks = cheats.SelectMany(c => c.Leaks(deals)).ToList();
            Assert.True(leaks.Count == 0, string.Join('\n', leaks.Take(20)));
            Assert.True(cheats.Sum(c => c.HandsChecked) >= 300);
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    private static int HandsPlayed(List<NetworkPlayer> players) =>
        players.GroupBy(p => p.Table).Sum(t => t.Max(p => p.HandsOver));

    /// <summary>One guest's snooping and what it was given.</summary>
    private sealed class Cheat(NetworkPlayer player)
    {
        private readonly HashSet<string> followed = new(StringComparer.Ordinal);
        private readonly HashSet<string> watchedRecords = new(StringComparer.Ordinal);
        private int startsSeen;

        public NetworkPlayer Player { get; } = player;

        public int RecordsOfDealInPlay { get; private set; }

        public int HandsChecked { get; private set; }

        public int Probes { get; private set; }

        private string? OwnStream => Player.Table is null ? null : TablePaths.GamePlayOf(Player.Branch, Player.Table);

        /// <summary>Follows every table there is, and reads everything about the deal of each new hand.</summary>
        public void Snoop(Vantelo.Backend.TreeDb.TreeSession server)
        {
            if (Player.Uid.Length == 0)
            {
                return;
            }

            var db = Player.Platform.Database;
            if (followed.Add(PlayerPaths.PlayersData + "/" + Player.Uid))
            {
                db.GetReference(PlayerPaths.PlayersData + "/" + Player.Uid + "/" + TablePaths.NlhHands).ValueChanged += (_, e) => Log("index", e.Snapshot?.Value);
            }

            foreach (var stream in Streams(server))
            {
                if (followed.Add(stream))
                {
                    db.GetReference(stream).OrderByChild(MessageKeys.Index).ChildAdded += (_, e) => Log(stream, e.Snapshot?.Value);
                }
            }

            var starts = Player.Game.Where(IsStart).ToList();
            if (starts.Count == startsSeen || !Player.InHand)
            {
                return;
            }

            startsSeen = starts.Count;
            Probes++;
            var handId = HandIdOf(starts[^1])!;
            // Every other table's stream, read whole again (his own he follows message by message).
            foreach (var stream in Streams(server).Where(s => s != OwnStream))
            {
                Read(db.GetReference(stream).GetValueAsync(), stream + "/*");
            }

            foreach (var (txn, _) in (server.Get(TablePaths.NlhHands)?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty).Where(r => r.Value.Child("config")?.Child("hand_id")?.Text == handId))
            {
                RecordsOfDealInPlay++;
                var path = TablePaths.NlhHand(txn);
                Read(db.GetReference(path).GetValueAsync(), path);
                if (watchedRecords.Add(path))
                {
                    db.GetReference(path).ValueChanged += (_, e) => Log(path, e.Snapshot?.Value);
                }
            }

            for (var seat = 1; seat <= SeatIds.MaxSeats; seat++)
            {
                var position = TablePaths.HandSeatId(handId, SeatIds.Of(seat));
                Read(db.GetReference(TablePaths.ScoreCounts(position)).GetValueAsync(), TablePaths.ScoreCounts(position));
                Read(db.GetReference(TablePaths.BestPlayers(position)).GetValueAsync(), TablePaths.BestPlayers(position));
            }

            Read(db.GetReference(TablePaths.NlhHands).OrderByChild("config/hand_id").EqualTo(handId).GetValueAsync(), TablePaths.NlhHands + "?" + handId);
        }

        private static IEnumerable<string> Streams(Vantelo.Backend.TreeDb.TreeSession server) =>
            Branches.SelectMany(b => (server.Get(TablePaths.Tables + "/" + b)?.Children.Keys ?? []).Select(t => TablePaths.GamePlayOf(b, t)));

        private void Read(Task<Vantelo.Client.Platform.Database.IDataSnapshot> read, string source) =>
            read.ContinueWith(t => Log(source, t.IsCompletedSuccessfully ? t.Result.Value : null), TaskContinuationOptions.ExecuteSynchronously);

        // Reads complete on the network thread; the log is appended in order on the desktop's main thread.
        private void Log(string source, TreeValue? value) => Player.Queue.Post(() => Player.Log.Add((source, value)));

        /// <summary>What was given about a deal this guest was dealt, before it was his to know.</summary>
        public IEnumerable<string> Leaks(Vantelo.GameServer.Dealing.DealChooser deals)
        {
            var own = OwnStream!;
            // His table's stream is followed twice, by the snoop and by the player's own listener: a message both
            // delivered counts once, where it first came, so a late copy is not taken for part of the next hand.
            var delivered = new HashSet<long>();
            var log = Player.Log.Where(e => e.Source != own || e.Value?.Child(MessageKeys.Index) is not { IsNumber: true } index || delivered.Add(index.Long)).ToList();
            var seatStream = TablePaths.SeatStream(Player.Branch, Player.Table!, Player.Uid);
            for (var start = 0; start < log.Count; start++)
            {
                if (log[start].Source != own || !IsStart(log[start].Value))
                {
                    continue;
                }

                var handId = HandIdOf(log[start].Value)!;
                var end = Enumerable.Range(start + 1, log.Count - start - 1).FirstOrDefault(i => log[i].Source == own && IsType(log[i].Value, GameMessageTypes.GameOver), log.Count);
                var next = Enumerable.Range(start + 1, log.Count - start - 1).FirstOrDefault(i => log[i].Source == own && IsStart(log[i].Value), log.Count);
                var hole = Enumerable.Range(start + 1, Math.Max(0, Math.Min(end, next) - start - 1))
                    .Select(i => log[i]).FirstOrDefault(e => e.Source == seatStream && IsType(e.Value, SeatMessageTypes.Hole)).Value;
                if (hole is null || deals.Find(handId) is not { } deal)
                {
                    // Not dealt in (waiting for a seat): the table's stream is his to watch.
                    continue;
                }

                HandsChecked++;
                var mine = CardsIn(hole).ToHashSet(StringComparer.Ordinal);
                var secret = deal.Cards.ToArray().Select(c => c.Code).Where(c => !mine.Contains(c)).ToHashSet(StringComparer.Ordinal);
                var board = deal.Board.ToArray().Select(c => c.Code).ToList();
                var shown = 0;
                var handOfStream = new Dictionary<string, string?>(StringComparer.Ordinal);
                for (var i = 0; i < end; i++)
                {
                    var (source, value) = log[i];
                    if (source == seatStream)
                    {
                        if (i > start && CardsIn(value).Any(secret.Contains))
                        {
                            yield return $"{Player.Uid} {handId}: his seat stream named another card ({value})";
                        }
                        continue;
                    }

                    if (source == own && i >= next)
                    {
                        // A later hand's messages (a hand cut off before its "gameover" leaves none to end this one)
                        // are checked against that hand's own deal, when its turn comes.
                        continue;
                    }

                    if (source == own && i > start)
                    {
                        // His own table shows the board as it is dealt, and nothing else of the deal.
                        var cards = CardsIn(value).ToList();
                        if (IsType(value, GameMessageTypes.NewRound))
                        {
                            shown += cards.Count(c => board.IndexOf(c) >= shown);
                        }
                        foreach (var card in cards.Where(secret.Contains))
                        {
                            var at = board.IndexOf(card);
                            if (at < 0 || at >= shown)
                            {
                                yield return $"{Player.Uid} {handId}: his table showed {card} before it was dealt";
                            }
                        }
                        continue;
                    }

                    foreach (var message in Messages(source, value))
                    {
                        if (IsStart(message.Value))
                        {
                            handOfStream[message.Stream] = HandIdOf(message.Value);
                        }

                        var about = message.Stream.Contains(handId, StringComparison.Ordinal)
                            || handOfStream.GetValueOrDefault(message.Stream) == handId
                            || Mentions(message.Value, handId);
                        if (about && CardsIn(message.Value).FirstOrDefault(secret.Contains) is { } card)
                        {
                            var when = i < start ? "before his hand" : "during his hand";
                            yield return $"{Player.Uid} {handId}: {source} gave {card} {when}";
                        }
                    }
                }
            }
        }

        /// <summary>The messages of a whole stream read at once in stream order; any other value as it is.</summary>
        private static IEnumerable<(string Stream, TreeValue? Value)> Messages(string source, TreeValue? value)
        {
            if (!source.EndsWith("/*", StringComparison.Ordinal))
            {
                yield return (source, value);
                yield break;
            }

            // Read again from the start: what it shows of a hand is checked against the hand its own "startgame" names.
            var stream = "read " + source;
            foreach (var message in (value?.Children.Values ?? []).OrderBy(m => m.Child(MessageKeys.Index)?.Long ?? 0))
            {
                yield return (stream, message);
            }
        }
    }

    private static bool IsStart(TreeValue? message) => IsType(message, GameMessageTypes.StartGame);

    private static bool IsType(TreeValue? message, string type) => message?.Child(MessageKeys.Type)?.Text == type;

    private static string? HandIdOf(TreeValue? start) => start?.Child(MessageKeys.Data)?.Child("hand_id")?.Text;

    private static bool Mentions(TreeValue? value, string text) =>
        value is not null && (value.Kind == TreeKind.Text ? value.Text.Contains(text, StringComparison.Ordinal)
            : value.IsMap && value.Children.Any(c => c.Key.Contains(text, StringComparison.Ordinal) || Mentions(c.Value, text)));

    private static IEnumerable<string> CardsIn(TreeValue? value)
    {
        if (value is null)
        {
            yield break;
        }

        if (value.Kind == TreeKind.Text && Card.TryParse(value.Text, out var card))
        {
            yield return card.Code;
        }

        foreach (var child in value.IsMap ? value.Children.Values : [])
        {
            foreach (var code in CardsIn(child))
            {
                yield return code;
            }
        }
    }
}
