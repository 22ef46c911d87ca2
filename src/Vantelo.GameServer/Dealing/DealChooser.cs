using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Dealing;

/// <summary>Picks the recorded deal of each new hand from a pool per table size, so deals are replayed at many tables, in an order nobody can tell, and nobody meets a deal twice.</summary>
/// <remarks>
/// A hand gets a deal drawn at random from the pool of its table size among those none of its people has played and
/// no other table is playing, or a fresh deal under a new random id, which joins the pool (<see cref="DealPool"/>).
/// Deals and pool membership are kept in the tree, so a restart deals exactly the same cards under each hand id and
/// draws from the same pool. Deals of an earlier version ("nlh6-1", "nlh6-2", ...) keep their ids and join the pools.
/// </remarks>
public sealed class DealChooser
{
    public const string NewDealLog = "Committed new deal ";

    private static readonly int[] Sizes = [2, 6, 9];

    private readonly IGameTree tree;
    private readonly IRandomSource random;
    private readonly ILogger logger;
    private readonly DealPoolOptions options;
    private readonly InMemoryDealBook book = new();
    private readonly Dictionary<int, DealPool> pools = [];
    private readonly HashSet<string> inPlay = new(StringComparer.Ordinal);

    public DealChooser(IGameTree tree, IRandomSource random, ILogger logger, DealPoolOptions? options = null)
    {
        this.tree = tree;
        this.random = random;
        this.logger = logger;
        this.options = options ?? new DealPoolOptions();
    }

    /// <summary>The pool of a table size.</summary>
    public DealPool PoolOf(int tableSize)
    {
        if (!pools.TryGetValue(tableSize, out var pool))
        {
            pool = new DealPool(options, random);
            pools[tableSize] = pool;
        }

        return pool;
    }

    /// <summary>Loads the deals and pools committed by earlier runs.</summary>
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

        var members = await tree.GetAsync(ServerPaths.DealPools).ConfigureAwait(false);
        foreach (var size in Sizes)
        {
            var pool = PoolOf(size);
            foreach (var handId in members?.Child(Key(size))?.Children.Keys ?? [])
            {
                if (book.TryGet(handId, out _))
                {
                    pool.Admit(handId);
                }
            }
        }

        if (members is null)
        {
            AdoptNumberedDeals(stored);
        }
    }

    /// <summary>The deal under a hand id, if it was committed.</summary>
    public RecordedDeal? Find(string handId) => book.TryGet(handId, out var deal) ? deal : null;

    /// <summary>A deal for a new hand at a table of the size, none of whose people has played it; a fresh one when the pool has none to give.</summary>
    /// <remarks>The deal counts as in play until <see cref="Finished"/>, so two tables never play one deal at the same time.</remarks>
    public RecordedDeal Choose(int tableSize, IReadOnlyList<IReadOnlySet<string>> played)
    {
        var pool = PoolOf(tableSize);
        var drawn = pool.Draw(id => !inPlay.Contains(id) && played.All(p => !p.Contains(id)));
        if (drawn is not null && book.TryGet(drawn, out var known))
        {
            inPlay.Add(drawn);
            return known;
        }

        var id = NewId(played);
        var deal = book.Commit(RecordedDeal.Shuffle(id, random));
        var writes = new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
        {
            [$"{ServerPaths.Deals}/{id}"] = TreeValue.Of(deal.ToText()),
            [Member(tableSize, id)] = TreeValue.True,
        };
        if (pool.Admit(id) is { } retired)
        {
            // A retired deal is dealt no more; its records and statistics stay.
            writes[Member(tableSize, retired)] = null;
        }

        tree.UpdateAsync(string.Empty, writes).Forget(logger, id);
        inPlay.Add(id);
        logger.LogInformation("{Log}{HandId}", NewDealLog, id);
        return deal;
    }

    /// <summary>Commits a fresh deal under a new random id that joins no pool: the deal of a new recorded pro hand.</summary>
    /// <remarks>Pro hands are dealt to one person at a time at tables of their own, never at live tables.</remarks>
    /// <param name="shuffle">The source of the deal's id and cards, kept apart from the live tables' so neither tells the other's next deal.</param>
    public RecordedDeal Fresh(IRandomSource shuffle)
    {
        ArgumentNullException.ThrowIfNull(shuffle);
        string id;
        do
        {
            id = HandIds.New(shuffle);
        }
        while (book.TryGet(id, out _));

        var deal = book.Commit(RecordedDeal.Shuffle(id, shuffle));
        tree.SetAsync($"{ServerPaths.Deals}/{id}", TreeValue.Of(deal.ToText())).Forget(logger, id);
        return deal;
    }

    /// <summary>Says that the hand dealt with this deal is over, so other tables may be dealt it.</summary>
    public void Finished(string handId) => inPlay.Remove(handId);

    private string NewId(IReadOnlyList<IReadOnlySet<string>> played)
    {
        while (true)
        {
            var id = HandIds.New(random);
            // A clash of 100 random bits only happens with a seeded source; never reuse an id.
            if (!book.TryGet(id, out _) && played.All(p => !p.Contains(id)))
            {
                return id;
            }
        }
    }

    /// <summary>Deals of the numbered sequences of an earlier version join the pool of their table size, once.</summary>
    private void AdoptNumberedDeals(TreeValue? stored)
    {
        var writes = new Dictionary<string, TreeValue?>(StringComparer.Ordinal);
        foreach (var handId in stored?.Children.Keys ?? [])
        {
            if (SizeOfNumbered(handId) is { } size && pools.TryGetValue(size, out var pool))
            {
                pool.Admit(handId);
                writes[Member(size, handId)] = TreeValue.True;
            }
        }

        if (writes.Count > 0)
        {
            tree.UpdateAsync(string.Empty, writes).Forget(logger, ServerPaths.DealPools);
        }
    }

    private static int? SizeOfNumbered(string handId)
    {
        var dash = handId.IndexOf('-', StringComparison.Ordinal);
        return handId.StartsWith("nlh", StringComparison.Ordinal) && dash > 3
            && int.TryParse(handId.AsSpan(3, dash - 3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var size)
            ? size
            : null;
    }

    private static string Key(int tableSize) => tableSize.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Member(int tableSize, string handId) => $"{ServerPaths.DealPools}/{Key(tableSize)}/{handId}";
}
