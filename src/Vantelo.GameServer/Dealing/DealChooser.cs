using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Dealing;

/// <summary>Picks the recorded deal of each new hand, so the same hand id is played at many tables and nobody meets a deal twice.</summary>
/// <remarks>
/// Each table size has its own sequence of deals ("nlh6-1", "nlh6-2", ...). A hand gets the earliest deal of its size
/// that none of the seated people has played; when all are played, a new deal is shuffled and committed. Deals are
/// kept in the tree, so a restart deals exactly the same cards under each hand id.
/// </remarks>
public sealed class DealChooser
{
    public const string NewDealLog = "Committed new deal ";

    private readonly IGameTree tree;
    private readonly IRandomSource random;
    private readonly ILogger logger;
    private readonly InMemoryDealBook book = new();
    private readonly Dictionary<int, List<string>> sequences = [];

    public DealChooser(IGameTree tree, IRandomSource random, ILogger logger)
    {
        this.tree = tree;
        this.random = random;
        this.logger = logger;
    }

    /// <summary>The id of deal number <paramref name="number"/> of a table size.</summary>
    public static string HandIdOf(int tableSize, int number) => $"nlh{tableSize}-{number}";

    /// <summary>Loads the deals committed by earlier runs.</summary>
    public async Task LoadAsync()
    {
        var stored = await tree.GetAsync(ServerPaths.Deals).ConfigureAwait(false);
        foreach (var (handId, text) in stored?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (text.Kind == TreeKind.Text)
            {
                book.Commit(RecordedDeal.Parse(handId, text.Text));
            }
        }

        foreach (var size in new[] { 2, 6, 9 })
        {
            var list = Sequence(size);
            for (var n = 1; book.TryGet(HandIdOf(size, n), out _); n++)
            {
                list.Add(HandIdOf(size, n));
            }
        }
    }

    /// <summary>The deal under a hand id, if it was committed.</summary>
    public RecordedDeal? Find(string handId) => book.TryGet(handId, out var deal) ? deal : null;

    /// <summary>The earliest deal of the size that none of <paramref name="played"/> contains, committing a new one if needed.</summary>
    public RecordedDeal Choose(int tableSize, IReadOnlyList<IReadOnlySet<string>> played)
    {
        var list = Sequence(tableSize);
        foreach (var handId in list)
        {
            if (played.All(p => !p.Contains(handId)))
            {
                book.TryGet(handId, out var known);
                return known!;
            }
        }

        var id = HandIdOf(tableSize, list.Count + 1);
        var deal = book.Commit(RecordedDeal.Shuffle(id, random));
        list.Add(id);
        tree.SetAsync($"{ServerPaths.Deals}/{id}", TreeValue.Of(deal.ToText())).Forget(logger, id);
        logger.LogInformation("{Log}{HandId}", NewDealLog, id);
        return deal;
    }

    private List<string> Sequence(int tableSize)
    {
        if (!sequences.TryGetValue(tableSize, out var list))
        {
            list = [];
            sequences[tableSize] = list;
        }

        return list;
    }
}
