using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Dealing;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Challenges;

/// <summary>Gives a new installation its house pros: their profiles, the last active pros, and their practice hands, which seed the pools.</summary>
/// <remarks>
/// Runs once per store: the deals, the hands, their records and the mark that it was done go out in one commit, so a
/// restart in between seeds again from the start.
/// </remarks>
public sealed class HouseProSeeder
{
    public const string SeededLog = "Seeded house pros with practice hands: ";

    private readonly IGameTree tree;
    private readonly SerialLoop loop;
    private readonly ProHandBook book;
    private readonly DealChooser deals;
    private readonly TableOptions table;
    private readonly TimeProvider time;
    private readonly ILogger logger;

    public HouseProSeeder(IGameTree tree, SerialLoop loop, ProHandBook book, DealChooser deals, TableOptions table, TimeProvider time, ILogger logger)
    {
        this.tree = tree;
        this.loop = loop;
        this.book = book;
        this.deals = deals;
        this.table = table;
        this.time = time;
        this.logger = logger;
    }

    /// <summary>Seeds the house pros unless this store has them; <paramref name="handsPerSize"/> practice hands of each table size for each pro.</summary>
    public async Task SeedAsync(IReadOnlyDictionary<int, int> handsPerSize)
    {
        ArgumentNullException.ThrowIfNull(handsPerSize);
        if (await tree.GetAsync(ProHandPaths.HouseSeeded).ConfigureAwait(false) is not null)
        {
            return;
        }

        var lastActive = await tree.GetAsync(ChallengePaths.LastActivePlayer).ConfigureAwait(false);
        // On the loop, so the deals, the hands and their records go out in one commit.
        var admitted = await loop.RunAsync(() => Seed(handsPerSize, lastActive is null)).ConfigureAwait(false);
        tree.Flush();
        foreach (var (hand, score) in admitted)
        {
            book.Admitted(hand, score);
        }

        logger.LogInformation("{Log}{Count}", SeededLog, admitted.Count);
    }

    private List<(ProHand Hand, double Score)> Seed(IReadOnlyDictionary<int, int> handsPerSize, bool seedLastActive)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var writes = new Dictionary<string, TreeValue?>(StringComparer.Ordinal);
        var admitted = new List<(ProHand Hand, double Score)>();
        foreach (var pro in HousePros.All)
        {
            var record = new PlayerRecord(pro.Display, pro.Uid, null, null, true);
            var count = 0L;
            foreach (var (size, hands) in handsPerSize)
            {
                for (var i = 0; i < hands; i++)
                {
                    var hand = book.NewHand(size, pro.Uid);
                    var played = ProHandPlayer.Play(hand, deals.Find(hand.HandId)!, record, table, now);
                    var visit = new ProHandVisit(hand, pro.Uid, null);
                    var stored = new ProHandRecord(visit, SeatId.Of(hand.Seat), played.Hole, played.Score, table.Stakes, played.EndMillis, played.Gamelog);
                    foreach (var (path, value) in stored.ToRecordWrites())
                    {
                        writes[path] = value;
                    }

                    writes[ChallengePaths.PlayerProHand(pro.Uid, hand.HandId)] = stored.IndexEntry().ToTree();
                    var (poolPath, poolValue) = ProHandBook.PoolWrite(hand, played.Score);
                    writes[poolPath] = poolValue;
                    admitted.Add((hand, played.Score));
                    count++;
                }
            }

            writes[$"{ChallengePaths.Players}/{pro.Uid}"] = TreeValue.Map(
                (PlayerProfile.NickKey, TreeValue.Of(pro.Nick)),
                (PlayerProfile.DisplayKey, TreeValue.Of(pro.Display)),
                (PlayerProfile.ProKey, TreeValue.True));
            writes[ChallengePaths.BecomeProCountOf(pro.Uid)] = TreeValue.Of(count);
        }

        if (seedLastActive && HousePros.All.Count >= 2)
        {
            writes[ChallengePaths.LastActivePlayer] = TreeValue.Map(("last", Entry(HousePros.All[0])), ("secondLast", Entry(HousePros.All[1])));
        }

        writes[ProHandPaths.HouseSeeded] = TreeValue.Of(now);
        tree.UpdateAsync(string.Empty, writes).Forget(logger, ProHandPaths.HouseSeeded);
        return admitted;
    }

    private static TreeValue? Entry(HousePro pro) => TreeValue.Map(
        ("fuid", TreeValue.Of(pro.Uid)),
        ("nick", TreeValue.Of(pro.Nick)),
        ("display", TreeValue.Of(pro.Display)));
}
