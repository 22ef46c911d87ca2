using System.Collections.Immutable;
using System.Text;

namespace Vantelo.Protocol.Tree;

/// <summary>An immutable value of the tree: a map with text keys, a text, a boolean, a 64-bit integer or a 64-bit float.</summary>
/// <remarks>
/// Absence is <c>null</c>: a map never has zero children, and writing an empty map removes the location.
/// Maps share unchanged subtrees between versions, so a write copies only the spine from the root to the written
/// location and readers can keep an old version without locks.
/// <code>
/// var seat = TreeValue.Map(("table", TreeValue.Of("t1")), ("seat", TreeValue.Of("s3")));
/// var root = TreeValue.SetAt(null, TreePath.Parse("ActivePlayers/Tables6P/u1"), seat);
/// string table = root!.Get(TreePath.Parse("ActivePlayers/Tables6P/u1/table"))!.Text;
/// </code>
/// </remarks>
public sealed partial class TreeValue : IEquatable<TreeValue>
{
    // Children compare by reference: replacing a child must never trigger a deep comparison of the old and new subtree
    // (which the default value comparer would do on every write, at every level of the spine).
    private static readonly IEqualityComparer<TreeValue> SameInstance = ReferenceEqualityComparer.Instance;

    private static readonly ImmutableSortedDictionary<string, TreeValue> NoChildren =
        ImmutableSortedDictionary.Create(TreeKey.Comparer, SameInstance);

    private readonly long bits;
    private readonly string? text;
    private readonly ImmutableSortedDictionary<string, TreeValue> children;

    // Depth in the low bits and ServerTimeBit, worked out on first use: a written value is checked for both on every
    // write, and its subtrees are shared with later versions, so each subtree is walked once rather than per write.
    private int shape = UnknownShape;

    /// <summary>The boolean true.</summary>
    public static readonly TreeValue True = new(TreeKind.Bool, 1, null, NoChildren);

    /// <summary>The boolean false.</summary>
    public static readonly TreeValue False = new(TreeKind.Bool, 0, null, NoChildren);

    /// <summary>The server-time placeholder: the database stores its own time (ms since the Unix epoch) in its place.</summary>
    public static readonly TreeValue ServerTime = new(TreeKind.ServerTime, 0, null, NoChildren);

    private TreeValue(TreeKind kind, long bits, string? text, ImmutableSortedDictionary<string, TreeValue> children)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
        this.children = children;
    }

    /// <summary>What this value is.</summary>
    public TreeKind Kind { get; }

    /// <summary>Whether this is a map.</summary>
    public bool IsMap => Kind == TreeKind.Map;

    /// <summary>Whether this is a 64-bit integer or a 64-bit float.</summary>
    public bool IsNumber => Kind is TreeKind.Long or TreeKind.Double;

    /// <summary>The text of a text value.</summary>
    public string Text => Kind == TreeKind.Text ? text! : throw WrongKind(TreeKind.Text);

    /// <summary>The boolean of a boolean value.</summary>
    public bool Bool => Kind == TreeKind.Bool ? bits != 0 : throw WrongKind(TreeKind.Bool);

    /// <summary>The integer of an integer value.</summary>
    public long Long => Kind == TreeKind.Long ? bits : throw WrongKind(TreeKind.Long);

    /// <summary>The number of an integer or float value, as a float.</summary>
    public double Double => Kind switch
    {
        TreeKind.Double => BitConverter.Int64BitsToDouble(bits),
        TreeKind.Long => bits,
        _ => throw WrongKind(TreeKind.Double),
    };

    /// <summary>The children of a map in key order; empty for every other kind.</summary>
    public ImmutableSortedDictionary<string, TreeValue> Children => children;

    /// <summary>Number of children; 0 unless this is a map.</summary>
    public int ChildCount => children.Count;

    /// <summary>A text value.</summary>
    public static TreeValue Of(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length * 3 > TreeLimits.MaxTextBytes && Encoding.UTF8.GetByteCount(value) > TreeLimits.MaxTextBytes)
        {
            throw new TreeValidationException("Text value is longer than " + TreeLimits.MaxTextBytes + " bytes.");
        }
        return new TreeValue(TreeKind.Text, 0, value, NoChildren);
    }

    /// <summary>A 64-bit integer value.</summary>
    public static TreeValue Of(long value) => new(TreeKind.Long, value, null, NoChildren);

    /// <summary>A 64-bit float value; NaN and infinities are refused.</summary>
    public static TreeValue Of(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new TreeValidationException("Numbers must be finite.");
        }
        return new TreeValue(TreeKind.Double, BitConverter.DoubleToInt64Bits(value), null, NoChildren);
    }

    /// <summary>A boolean value.</summary>
    public static TreeValue Of(bool value) => value ? True : False;

    /// <summary>A map of the given children; absent children are dropped and a map left empty is absent.</summary>
    /// <remarks>A span, so the children a message is built of are passed without an array on the heap.</remarks>
    public static TreeValue? Map(params ReadOnlySpan<(string Key, TreeValue? Value)> entries)
    {
        var builder = NoChildren.ToBuilder();
        foreach (var (key, value) in entries)
        {
            TreeKey.Validate(key);
            if (value is null)
            {
                builder.Remove(key);
            }
            else
            {
                builder[key] = value;
            }
        }
        return OfValidChildren(builder.ToImmutable());
    }

    /// <summary>A map of the given children; absent children are dropped and a map left empty is absent.</summary>
    public static TreeValue? Map(IEnumerable<KeyValuePair<string, TreeValue?>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var builder = NoChildren.ToBuilder();
        foreach (var (key, value) in entries)
        {
            TreeKey.Validate(key);
            if (value is null)
            {
                builder.Remove(key);
            }
            else
            {
                builder[key] = value;
            }
        }
        return OfValidChildren(builder.ToImmutable());
    }

    /// <summary>A map over the given children; absent when empty.</summary>
    public static TreeValue? FromChildren(ImmutableSortedDictionary<string, TreeValue> entries)
    {
        if (entries.Count == 0)
        {
            return null;
        }
        foreach (var pair in entries)
        {
            TreeKey.Validate(pair.Key);
        }
        return OfValidChildren(entries);
    }

    /// <summary>A map over children whose keys were validated as they were added; absent when empty.</summary>
    private static TreeValue? OfValidChildren(ImmutableSortedDictionary<string, TreeValue> entries)
    {
        if (entries.Count == 0)
        {
            return null;
        }
        var sorted = ReferenceEquals(entries.KeyComparer, TreeKey.Comparer) && ReferenceEquals(entries.ValueComparer, SameInstance)
            ? entries
            : entries.WithComparers(TreeKey.Comparer, SameInstance);
        return new TreeValue(TreeKind.Map, 0, null, sorted);
    }

    /// <summary>The child under <paramref name="key"/>, or null.</summary>
    public TreeValue? Child(string key) => children.TryGetValue(key, out var child) ? child : null;

    /// <summary>The value at <paramref name="path"/> below this one, or null.</summary>
    public TreeValue? Get(TreePath path) => Get(path.Segments, 0);

    /// <summary>The value at the segments from <paramref name="start"/> on, below this one, or null.</summary>
    public TreeValue? Get(ImmutableArray<string> segments, int start)
    {
        var node = this;
        for (var i = start; i < segments.Length; i++)
        {
            if (!node.children.TryGetValue(segments[i], out var next))
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>The value at <paramref name="path"/> below <paramref name="root"/>, or null.</summary>
    public static TreeValue? Get(TreeValue? root, TreePath path) => root?.Get(path);

    /// <summary>A new tree equal to <paramref name="root"/> with <paramref name="value"/> at <paramref name="path"/>.</summary>
    /// <remarks>A null value removes the location; maps emptied on the way up disappear; a value written below a leaf replaces that leaf with a map.</remarks>
    public static TreeValue? SetAt(TreeValue? root, TreePath path, TreeValue? value) => SetAt(root, path.Segments, 0, value);

    private static TreeValue? SetAt(TreeValue? node, ImmutableArray<string> segments, int index, TreeValue? value)
    {
        if (index == segments.Length)
        {
            return value;
        }
        var key = segments[index];
        var current = node is { IsMap: true } ? node.children : NoChildren;
        current.TryGetValue(key, out var oldChild);
        var newChild = SetAt(oldChild, segments, index + 1, value);
        if (ReferenceEquals(oldChild, newChild))
        {
            // Nothing changes, including removing what is not there (which must not disturb a leaf on the way).
            return node;
        }
        var updated = newChild is null ? current.Remove(key) : current.SetItem(key, newChild);
        return updated.Count == 0 ? null : new TreeValue(TreeKind.Map, 0, null, updated);
    }

    /// <summary>Whether a server-time placeholder occurs anywhere in this value.</summary>
    public bool ContainsServerTime() => (Shape() & ServerTimeBit) != 0;

    /// <summary>This value with every server-time placeholder replaced by the integer <paramref name="millis"/>.</summary>
    public TreeValue ResolveServerTime(long millis)
    {
        if (Kind == TreeKind.ServerTime)
        {
            return Of(millis);
        }
        if (!IsMap || !ContainsServerTime())
        {
            return this;
        }
        var builder = children.ToBuilder();
        foreach (var (key, child) in children)
        {
            builder[key] = child.ResolveServerTime(millis);
        }
        return new TreeValue(TreeKind.Map, 0, null, builder.ToImmutable());
    }

    /// <summary>An upper bound of this value's binary size (exact for texts near <paramref name="limit"/>); stops counting past the limit.</summary>
    public long ApproximateBytes(long limit = long.MaxValue)
    {
        switch (Kind)
        {
            case TreeKind.Text:
                // Three bytes per character bound UTF-8 from above; count exactly only where the bound would exceed the limit.
                return 1 + (text!.Length * 3L <= limit ? text.Length * 3L : Encoding.UTF8.GetByteCount(text));
            case TreeKind.Map:
                long total = 1;
                foreach (var (key, child) in children)
                {
                    total += (key.Length * 3L) + child.ApproximateBytes(limit - total);
                    if (total > limit)
                    {
                        return total;
                    }
                }
                return total;
            default:
                return 9;
        }
    }

    /// <summary>Levels of maps in this value: 0 for a leaf, 1 for a map of leaves.</summary>
    public int Depth() => Shape() & DepthMask;

    private const int UnknownShape = -1;
    private const int DepthMask = 0xFFFF;
    private const int ServerTimeBit = 1 << 16;

    private int Shape()
    {
        var known = shape;
        if (known != UnknownShape)
        {
            return known;
        }
        var computed = Kind == TreeKind.ServerTime ? ServerTimeBit : 0;
        if (IsMap)
        {
            var deepest = 0;
            foreach (var pair in children)
            {
                var child = pair.Value.Shape();
                deepest = Math.Max(deepest, child & DepthMask);
                computed |= child & ServerTimeBit;
            }
            computed |= deepest + 1;
        }
        // A race only computes the same number twice.
        shape = computed;
        return computed;
    }

    private InvalidOperationException WrongKind(TreeKind wanted) =>
        new("Value is " + Kind + ", not " + wanted + ".");
}
