namespace Vantelo.Protocol.Tree;

/// <summary>An ordered read of the children of one location: an ordering, optional bounds and an optional limit.</summary>
/// <remarks>
/// Bounds compare the ordering value (for <see cref="TreeOrderBy.Key"/>, the key as text). A bound with a key also
/// compares keys among children of equal value. <see cref="EqualTo"/> is start-at and end-at on the same value.
/// <code>
/// var topTen = TreeQuery.ByChild("score").LastN(10);
/// var chat = TreeQuery.ByChild("timestamp").StartingAt(TreeValue.Of(since));
/// </code>
/// </remarks>
public sealed record TreeQuery
{
    /// <summary>All children by key: the order of a plain read.</summary>
    public static readonly TreeQuery ByKeyOrder = new();

    /// <summary>What the children are sorted by.</summary>
    public TreeOrderBy OrderBy { get; init; }

    /// <summary>The child (one or more segments) whose value orders the children, for <see cref="TreeOrderBy.Child"/>.</summary>
    public TreePath? ChildPath { get; init; }

    /// <summary>Children ranking before this value are left out.</summary>
    public TreeValue? StartValue { get; init; }

    /// <summary>Whether <see cref="StartValue"/> is set; a start at null (absent) is meaningful.</summary>
    public bool HasStart { get; init; }

    /// <summary>Among children equal to the start value, those whose key ranks before this are left out.</summary>
    public string? StartKey { get; init; }

    /// <summary>Children ranking after this value are left out.</summary>
    public TreeValue? EndValue { get; init; }

    /// <summary>Whether <see cref="EndValue"/> is set.</summary>
    public bool HasEnd { get; init; }

    /// <summary>Among children equal to the end value, those whose key ranks after this are left out.</summary>
    public string? EndKey { get; init; }

    /// <summary>Keep at most this many children; null for no limit.</summary>
    public int? Limit { get; init; }

    /// <summary>Whether the limit keeps the last children rather than the first.</summary>
    public bool LimitFromEnd { get; init; }

    /// <summary>Whether the query returns every child in key order, like a plain read.</summary>
    public bool IsDefault => OrderBy == TreeOrderBy.Key && !HasStart && !HasEnd && Limit is null;

    /// <summary>Orders by key.</summary>
    public static TreeQuery ByKey() => new() { OrderBy = TreeOrderBy.Key };

    /// <summary>Orders by the value of the child at <paramref name="childPath"/> of each child.</summary>
    public static TreeQuery ByChild(string childPath) => new() { OrderBy = TreeOrderBy.Child, ChildPath = TreePath.Parse(childPath) };

    /// <summary>Keeps children at or after <paramref name="value"/> (and <paramref name="key"/> among equals).</summary>
    public TreeQuery StartingAt(TreeValue? value, string? key = null) => this with { HasStart = true, StartValue = Check(value), StartKey = key };

    /// <summary>Keeps children at or before <paramref name="value"/> (and <paramref name="key"/> among equals).</summary>
    public TreeQuery EndingAt(TreeValue? value, string? key = null) => this with { HasEnd = true, EndValue = Check(value), EndKey = key };

    /// <summary>Keeps children whose ordering value equals <paramref name="value"/>.</summary>
    public TreeQuery EqualTo(TreeValue? value, string? key = null) => StartingAt(value, key).EndingAt(value, key);

    /// <summary>Keeps the first <paramref name="count"/> children.</summary>
    public TreeQuery FirstN(int count) => this with { Limit = CheckLimit(count), LimitFromEnd = false };

    /// <summary>Keeps the last <paramref name="count"/> children.</summary>
    public TreeQuery LastN(int count) => this with { Limit = CheckLimit(count), LimitFromEnd = true };

    /// <summary>The value a child is ordered by under this query; null when ordering by key (the key decides).</summary>
    public TreeValue? OrderValue(string key, TreeValue? child) => OrderBy switch
    {
        TreeOrderBy.Child => child?.Get(ChildPath!),
        _ => null,
    };

    /// <summary>Whether a child with this ordering value and key lies within the bounds (ignoring the limit).</summary>
    public bool InBounds(TreeValue? orderValue, string key)
    {
        if (HasStart)
        {
            var c = CompareToBound(orderValue, key, StartValue);
            if (c < 0 || (c == 0 && StartKey is not null && TreeKey.Compare(key, StartKey) < 0))
            {
                return false;
            }
        }
        if (HasEnd)
        {
            var c = CompareToBound(orderValue, key, EndValue);
            if (c > 0 || (c == 0 && EndKey is not null && TreeKey.Compare(key, EndKey) > 0))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Compares two children in this query's order.</summary>
    public int Compare(string keyA, TreeValue? orderA, string keyB, TreeValue? orderB) =>
        OrderBy == TreeOrderBy.Key ? TreeKey.Compare(keyA, keyB) : TreeOrder.Compare(orderA, keyA, orderB, keyB);

    /// <summary>The children of <paramref name="parent"/> this query returns, in its order, by sorting them all.</summary>
    /// <remarks>The reference semantics; the database answers the same from its indexes without a scan.</remarks>
    public IReadOnlyList<TreeChild> Evaluate(TreeValue? parent)
    {
        if (parent is not { IsMap: true })
        {
            return [];
        }
        var rows = new List<(TreeChild Child, TreeValue? Order)>();
        foreach (var (key, child) in parent.Children)
        {
            var order = OrderValue(key, child);
            if (InBounds(order, key))
            {
                rows.Add((new TreeChild(key, child), order));
            }
        }
        rows.Sort((a, b) => Compare(a.Child.Key, a.Order, b.Child.Key, b.Order));
        var take = Limit is { } limit ? Math.Min(limit, rows.Count) : rows.Count;
        var skip = LimitFromEnd ? rows.Count - take : 0;
        return rows.Skip(skip).Take(take).Select(r => r.Child).ToList();
    }

    private int CompareToBound(TreeValue? orderValue, string key, TreeValue? bound) =>
        OrderBy == TreeOrderBy.Key ? TreeKey.Compare(key, bound!.Text) : TreeOrder.Compare(orderValue, bound);

    private TreeValue? Check(TreeValue? bound)
    {
        if (bound is { Kind: TreeKind.Map or TreeKind.ServerTime })
        {
            throw new TreeValidationException("Query bounds must be absent, a boolean, a number or a text.");
        }
        if (OrderBy == TreeOrderBy.Key && bound is not { Kind: TreeKind.Text })
        {
            throw new TreeValidationException("A query ordered by key takes text bounds.");
        }
        return bound;
    }

    private static int CheckLimit(int count) => count > 0 ? count : throw new TreeValidationException("A query limit must be positive.");
}
