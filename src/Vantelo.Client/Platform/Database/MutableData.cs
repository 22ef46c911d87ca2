/*
 * Gives a transaction function views onto one shared holder. Child and Children hand out further
 * views, each keeping only a path relative to the top. Reads look that path up in the holder's
 * present value and writes store a new whole value there, so a change made through one view shows
 * in the others.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>The working copy a transaction function reads and changes; children write through to the whole value.</summary>
public sealed class MutableData : IMutableData
{
    private readonly Holder holder;
    private readonly TreePath relative;

    /// <summary>Data for the location <paramref name="key"/> holding <paramref name="value"/>.</summary>
    public MutableData(string? key, TreeValue? value)
        : this(new Holder(value), TreePath.Root, key)
    {
    }

    private MutableData(Holder holder, TreePath relative, string? key)
    {
        this.holder = holder;
        this.relative = relative;
        Key = key;
    }

    public string? Key { get; }

    public TreeValue? Value
    {
        get => relative.IsRoot ? holder.Value : holder.Value?.Get(relative);
        // Below the top, null removes just that part; at the top it empties the whole value.
        set => holder.Value = relative.IsRoot ? value : TreeValue.SetAt(holder.Value, relative, value);
    }

    /// <summary>The whole value as it stands after the function's changes.</summary>
    public TreeValue? Root => holder.Value;

    public bool HasChildren => ChildrenCount > 0;

    public long ChildrenCount => Value?.ChildCount ?? 0;

    public IEnumerable<IMutableData> Children
    {
        get
        {
            // Read once, so the keys stay those of this tree even if the function sets children
            // while looping.
            var value = Value;
            if (value is not { IsMap: true })
            {
                yield break;
            }
            foreach (var key in value.Children.Keys)
            {
                yield return new MutableData(holder, relative.Child(key), key);
            }
        }
    }

    public IMutableData Child(string path)
    {
        // From a view at "a", Child("b/c") gives the path "a/b/c" and the key "c".
        var below = relative.IsRoot ? TreePath.Parse(path) : relative.Child(path);
        return new MutableData(holder, below, below.Key);
    }

    public bool HasChild(string path) => Value?.Get(TreePath.Parse(path)) is not null;

    private sealed class Holder(TreeValue? value)
    {
        public TreeValue? Value { get; set; } = value;
    }
}
