using Vantelo.GameServer.Dealing;
using Vantelo.GameServer.Hosting;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Tree;
using Microsoft.Extensions.Logging;

namespace Vantelo.GameServer.ProHands;

/// <summary>The recorded pro hands: their definitions, the practice pool of each table size, and new hands.</summary>
/// <remarks>
/// A pool holds hands a pro has played, each with that pro's score; a practice table deals one of them, chosen at
/// random among those its player has not met. A pro's own practice hand on a fresh deal joins the pool of its size
/// once recorded, so the pool grows with every hand a pro practises on. Definitions are read on demand and kept;
/// the pools are read at start. Used on the server's loop, except the reads, which any thread may make.
/// </remarks>
public sealed class ProHandBook
{
    private static readonly int[] Sizes = [2, 6, 9];

    private readonly IGameTree tree;
    private readonly DealChooser deals;
    private readonly IRandomSource random;
    private readonly ILogger logger;
    private readonly Lock gate = new();
    private readonly Dictionary<int, List<PoolHand>> pools = [];
    private readonly HashSet<string> pooled = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ProHand> hands = new(StringComparer.Ordinal);

    public ProHandBook(IGameTree tree, DealChooser deals, IRandomSource random, ILogger logger)
    {
        this.tree = tree;
        this.deals = deals;
        this.random = random;
        this.logger = logger;
        foreach (var size in Sizes)
        {
            pools[size] = [];
        }
    }

    /// <summary>Reads the pools.</summary>
    public async Task LoadAsync()
    {
        var stored = await tree.GetAsync(ProHandPaths.Pools).ConfigureAwait(false);
        foreach (var size in Sizes)
        {
            foreach (var (handId, entry) in stored?.Child(size.ToString(System.Globalization.CultureInfo.InvariantCulture))?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
            {
                if (PoolEntry(handId, entry) is { } hand)
                {
                    Add(size, hand);
                }
            }
        }
    }

    /// <summary>The pool of a table size, as it is now.</summary>
    public IReadOnlyList<PoolHand> PoolOf(int size)
    {
        lock (gate)
        {
            return pools.TryGetValue(size, out var pool) ? [.. pool] : [];
        }
    }

    /// <summary>The pool's hands in a random order, for choosing one a player has not met.</summary>
    public List<PoolHand> ShuffledPool(int size) => RandomPicks(size, int.MaxValue);

    /// <summary>At most <paramref name="count"/> different hands of the pool, drawn at random and in a random order.</summary>
    /// <remarks>A pool grows with every pro's practice hand: a draw costs what it draws, not what the pool holds.</remarks>
    public List<PoolHand> RandomPicks(int size, int count)
    {
        lock (gate)
        {
            if (!pools.TryGetValue(size, out var pool) || count <= 0)
            {
                return [];
            }

            if (count >= pool.Count)
            {
                var all = new List<PoolHand>(pool);
                for (var i = 0; i < all.Count; i++)
                {
                    var j = i + random.NextInt(all.Count - i);
                    (all[i], all[j]) = (all[j], all[i]);
                }

                return all;
            }

            // Floyd's sampling of distinct positions, then a shuffle of the few drawn.
            var chosen = new HashSet<int>();
            var picks = new List<PoolHand>(count);
            for (var j = pool.Count - count; j < pool.Count; j++)
            {
                var t = random.NextInt(j + 1);
                var at = chosen.Add(t) ? t : j;
                chosen.Add(at);
                picks.Add(pool[at]);
            }

            for (var i = 0; i < picks.Count; i++)
            {
                var j = i + random.NextInt(picks.Count - i);
                (picks[i], picks[j]) = (picks[j], picks[i]);
            }

            return picks;
        }
    }

    /// <summary>The definition of a recorded hand, or null when there is none.</summary>
    public async Task<ProHand?> FindAsync(string handId)
    {
        lock (gate)
        {
            if (hands.TryGetValue(handId, out var known))
            {
                return known;
            }
        }

        if (!TreeKey.IsValid(handId, out _))
        {
            return null;
        }

        var hand = ProHand.FromTree(handId, await tree.GetAsync(ProHandPaths.Hand(handId)).ConfigureAwait(false));
        if (hand is not null && deals.Find(handId) is not null)
        {
            lock (gate)
            {
                hands[handId] = hand;
            }

            return hand;
        }

        return null;
    }

    /// <summary>A new recorded hand on a fresh deal, its seat and dealer drawn at random; on the loop only.</summary>
    public ProHand NewHand(int size, string? pro)
    {
        var deal = deals.Fresh(random);
        ProHand hand;
        lock (gate)
        {
            hand = new ProHand(deal.HandId, size, random.NextInt(size) + 1, random.NextInt(size) + 1, pro);
            hands[hand.HandId] = hand;
        }

        tree.SetAsync(ProHandPaths.Hand(hand.HandId), hand.ToTree()).Forget(logger, hand.HandId);
        return hand;
    }

    /// <summary>Whether the hand is in a pool.</summary>
    public bool IsPooled(string handId)
    {
        lock (gate)
        {
            return pooled.Contains(handId);
        }
    }

    /// <summary>The pool entry's value and location for a hand its pro has played with <paramref name="score"/>.</summary>
    public static (string Path, TreeValue Value) PoolWrite(ProHand hand, double score) =>
        (ProHandPaths.PoolEntry(hand.TableSize, hand.HandId), TreeValue.Map(("pro", TreeValue.Of(hand.Pro!)), ("score", Storage.StoredHand.ScoreValue(score)))!);

    /// <summary>Counts a hand into its pool in memory once its entry is written.</summary>
    public void Admitted(ProHand hand, double score) => Add(hand.TableSize, new PoolHand(hand.HandId, hand.Pro!, score));

    private void Add(int size, PoolHand hand)
    {
        lock (gate)
        {
            if (pools.TryGetValue(size, out var pool) && pooled.Add(hand.HandId))
            {
                pool.Add(hand);
            }
        }
    }

    private static PoolHand? PoolEntry(string handId, TreeValue entry) =>
        entry.Child("pro") is { Kind: TreeKind.Text } pro && entry.Child("score") is { IsNumber: true } score ? new PoolHand(handId, pro.Text, score.Double) : null;
}
