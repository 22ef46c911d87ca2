using System.Collections.Immutable;

namespace Vantelo.Protocol.Tree;

public sealed partial class TreeValue
{
    /// <summary>
    /// A new tree equal to <paramref name="root"/> with each value of <paramref name="values"/> set at the path of the same
    /// position, in order: the same tree as calling <see cref="SetAt(TreeValue, TreePath, TreeValue)"/> for each in turn.
    /// </summary>
    /// <remarks>
    /// Each map on the way is copied once for the whole batch instead of once per write, which matters when a batch writes
    /// many children of a few wide maps.
    /// </remarks>
    public static TreeValue? SetAll(TreeValue? root, ReadOnlySpan<TreePath> paths, ReadOnlySpan<TreeValue?> values)
    {
        if (paths.Length != values.Length)
        {
            throw new ArgumentException("Every path needs a value.", nameof(values));
        }
        switch (paths.Length)
        {
            case 0:
                return root;
            case 1:
                return SetAt(root, paths[0], values[0]);
        }
        var order = new int[paths.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        return Merge(root, new Batch(paths.ToArray(), values.ToArray()), order, 0);
    }

    private sealed record Batch(TreePath[] Paths, TreeValue?[] Values);

    /// <summary>Applies the writes numbered in <paramref name="writes"/> (ascending) below <paramref name="node"/>, which sits <paramref name="depth"/> segments deep.</summary>
    private static TreeValue? Merge(TreeValue? node, Batch batch, Span<int> writes, int depth)
    {
        // A write of the node itself replaces everything the earlier ones did below it.
        var first = 0;
        for (var i = writes.Length - 1; i >= 0; i--)
        {
            if (batch.Paths[writes[i]].Depth == depth)
            {
                node = batch.Values[writes[i]];
                first = i + 1;
                break;
            }
        }
        writes = writes[first..];
        if (writes.Length == 0)
        {
            return node;
        }
        if (writes.Length == 1 || node is { IsMap: false })
        {
            // Below a leaf the order matters beyond each child: the first write that adds something replaces the leaf
            // with a map for good, even if a later one takes that away again.
            foreach (var write in writes)
            {
                node = SetAt(node, batch.Paths[write].Segments, depth, batch.Values[write]);
            }
            return node;
        }

        // Writes of one child become neighbours, still in their order, and are applied to that child together.
        writes.Sort(new ByKeyThenOrder(batch.Paths, depth));
        var current = node is { IsMap: true } ? node.children : NoChildren;
        ImmutableSortedDictionary<string, TreeValue>.Builder? changed = null;
        for (var start = 0; start < writes.Length;)
        {
            var key = batch.Paths[writes[start]].Segments[depth];
            var end = start + 1;
            while (end < writes.Length && string.Equals(batch.Paths[writes[end]].Segments[depth], key, StringComparison.Ordinal))
            {
                end++;
            }
            current.TryGetValue(key, out var oldChild);
            var newChild = Merge(oldChild, batch, writes[start..end], depth + 1);
            if (!ReferenceEquals(oldChild, newChild))
            {
                changed ??= current.ToBuilder();
                if (newChild is null)
                {
                    changed.Remove(key);
                }
                else
                {
                    changed[key] = newChild;
                }
            }
            start = end;
        }
        if (changed is null)
        {
            // Nothing changes, including removing what is not there (which must not disturb a leaf on the way).
            return node;
        }
        return changed.Count == 0 ? null : new TreeValue(TreeKind.Map, 0, null, changed.ToImmutable());
    }

    private readonly struct ByKeyThenOrder(TreePath[] paths, int depth) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            var byKey = string.CompareOrdinal(paths[x].Segments[depth], paths[y].Segments[depth]);
            return byKey != 0 ? byKey : x.CompareTo(y);
        }
    }
}
