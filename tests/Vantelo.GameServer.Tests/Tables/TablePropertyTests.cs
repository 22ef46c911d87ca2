/*
 * Plays whole tables with randomly behaving users and bots, then checks that everything the server
 * stored agrees with itself. Each sample is a seed and a table size; RunTable lets clients driven
 * by Wild play until fifteen hands are stored, has them leave, and waits for the table to finish.
 * It then replays each stored hand against its deal and compares the users' index entries with the
 * score counts, best players, hand counts and leaderboard totals. The server's randomness and the
 * users' choices both derive from the sample's seed, and the clients of a run share one random
 * source.
 */
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using CsCheck;
using Vantelo.GameServer.Storage;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Table;
using Vantelo.Testing.Protocol;

namespace Vantelo.GameServer.Tests.Tables;

public sealed class TablePropertyTests
{
    /// <summary>A player who picks any action, legal or not; after an illegal one he posts a legal one, and now and then he stays silent.</summary>
    internal static Func<ScriptedClient, NextMessage, UserActionMessage?> Wild(SeededRandomSource random) => (client, next) =>
    {
        var roll = random.NextInt(100);
        // Bet limits take precedence over raise limits, and both fall back to 0 when the turn
        // offers neither.
        var min = next.MinBet ?? next.MinRaise ?? 0;
        var max = next.MaxBet ?? next.MaxRaise ?? 0;
        // Draws from the offered range, for example 100 plus a draw below 300 for limits of 100
        // and 400. Without a real range it uses the minimum, and the cap keeps the cast to int
        // from overflowing.
        var amount = max > min ? min + random.NextInt((int)Math.Min(max - min, int.MaxValue)) : min;
        var legal = ScriptedClient.CheckOrCall(client, next);
        // Of 100 rolls, 15 fold, 30 add nothing, 15 bet, 15 raise, 5 go all-in, 5 raise by 1, 12
        // check and 3 ask for extra time.
        UserActionMessage? noise = roll switch
        {
            < 15 => new UserActionMessage(ActionNames.Fold),
            < 45 => null,
            < 60 => new UserActionMessage(ActionNames.Bet, Bet: amount),
            < 75 => new UserActionMessage(ActionNames.Raise, Raise: amount),
            < 80 => new UserActionMessage(ActionNames.AllIn),
            < 85 => new UserActionMessage(ActionNames.Raise, Raise: 1),
            < 97 => new UserActionMessage(ActionNames.Check),
            _ => new UserActionMessage(ActionNames.ExtraTime),
        };
        // Matches the last arm of the switch, so noise is not null here; change both bounds
        // together. Returning null leaves the turn unanswered, which brings the time-out and the
        // return to the table into play.
        if (roll >= 97)
        {
            client.Post(noise!);
            return null;
        }

        // The noise goes out before the legal action. If the server accepts it, the legal action
        // arrives after the turn has closed and has to be ignored.
        if (noise is not null)
        {
            client.Post(noise);
        }

        return legal;
    };

    [Fact]
    public void Random_play_by_people_and_bots_keeps_chips_records_and_statistics_consistent()
    {
        Gen.Select(Gen.ULong[1, 1_000_000], Gen.OneOfConst(2, 6, 9)).Sample((seed, size) => RunTable(seed, size), iter: 6, threads: 1);
    }

    private static void RunTable(ulong seed, int size)
    {
        using var harness = new ServerHarness(seed: seed);
        var random = new SeededRandomSource(seed);
        // One user at a table of two and three at the larger ones, which leaves seats for bots.
        var uids = Enumerable.Range(1, size == 2 ? 1 : 3).Select(i => "p" + i).ToList();
        var clients = uids.Select(uid => harness.Join(uid, size, Wild(random))).ToList();
        // Holds the latest client of each user, while the list keeps the replaced ones too, so
        // their streams are also checked at the end.
        var current = clients.ToDictionary(c => c.Uid);
        harness.RunUntil(
            () =>
            {
                // A user removed after a time-out comes back, as the table screen's I-am-back button does.
                foreach (var uid in uids)
                {
                    // The seat test tells a user who was removed from one still waiting in the
                    // queue, who has no table yet either.
                    if (current[uid].Seat is not null && harness.Server.Seater.TableOf(uid) is null)
                    {
                        current[uid].Dispose();
                        current[uid] = harness.Join(uid, size, Wild(random));
                        clients.Add(current[uid]);
                    }
                }

                // Before the first hand is stored the path is null, and the comparison is then
                // false.
                return harness.Get(TablePaths.NlhHands)?.ChildCount >= 15;
            },
            TimeSpan.FromHours(3),
            "fifteen hands stored");
        foreach (var uid in uids)
        {
            current[uid].Leave();
        }

        // The hand under way ends with the bots; then the table closes.
        harness.Advance(TimeSpan.FromMinutes(5));
        foreach (var client in clients)
        {
            client.AssertConformant();
        }

        var options = harness.Options.Tables;
        var records = harness.Get(TablePaths.NlhHands)?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, Vantelo.Protocol.Tree.TreeValue>.Empty;
        foreach (var (_, record) in records)
        {
            var gamelog = record.Child("gamelog")!;
            // A fresh checker per record, so each stored gamelog has to be conformant by itself.
            var checker = new TableStreamChecker(size);
            checker.AddAll(gamelog.Children.Values);
            checker.AssertClean();
            var handId = record.Child("config")!.Child("hand_id")!.Text;
            var (replayed, stored) = GamelogReplay.Outcomes(gamelog, harness.Server.Deals.Find(handId)!, size, options.SmallBlind, options.BigBlind);
            Assert.Equal(replayed, stored);
        }

        // Score counts and best players of every position agree with the index entries of everybody who played it.
        var entries = uids.Select(uid => current[uid]).SelectMany(c => (harness.Get(PlayerPaths.PlayersData + "/" + c.Uid + "/" + TablePaths.NlhHands)?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, Vantelo.Protocol.Tree.TreeValue>.Empty)
            .Select(e => (Uid: c.Uid, HandSeat: e.Key + e.Value.Child("seat")!.Text, Score: e.Value.Child("score")!.Double))).ToList();
        // Three users in each of 15 hands would need 45 index entries; a missing or doubled one
        // breaks the equality.
        Assert.Equal(records.Sum(r => r.Value.Child("config")!.Child("players")!.ChildCount), entries.Count);
        foreach (var position in entries.GroupBy(e => e.HandSeat))
        {
            var counts = harness.Get(TablePaths.ScoreCounts(position.Key))!.Children.ToDictionary(c => c.Key, c => c.Value.Long);
            // Scores are grouped by their formatted key, as the stored counts are, so two scores
            // that format alike count as 2 under one key.
            Assert.Equal(position.GroupBy(e => ScoreKey.Format(e.Score)).ToDictionary(g => g.Key, g => (long)g.Count()), counts);
            var best = harness.Get(TablePaths.BestPlayers(position.Key))!;
            Assert.Equal(position.Max(e => e.Score), best.Child("best")!.Child("score")!.Double);
            // A second best may be absent, but where there is one it must belong to a different
            // user than the best.
            if (best.Child("secondBest") is { } second)
            {
                Assert.NotEqual(best.Child("best")!.Child("fuid")!.Text, second.Child("fuid")!.Text);
            }
        }

        foreach (var client in uids.Select(uid => current[uid]))
        {
            var mine = entries.Where(e => e.Uid == client.Uid).ToList();
            // A user without a finished hand may have no count stored, which is read as 0.
            Assert.Equal((long)mine.Count, harness.Get(PlayerPaths.NlhCountOf(client.Uid))?.Long ?? 0);
            if (mine.Count > 0)
            {
                // Compared to six decimals, because adding doubles in a different order can change
                // the last digits.
                Assert.Equal(mine.Sum(e => e.Score), harness.Get(LeaderboardPaths.ServerAllTime + "/" + client.Uid + "/score")!.Double, 6);
            }
        }
    }
}
