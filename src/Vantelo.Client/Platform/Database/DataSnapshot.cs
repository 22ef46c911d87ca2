/*
 * Pairs a location's reference with the value found there, where null means there is no data.
 * Children and Child build further snapshots on demand out of the value already held. An ordered
 * list, when given, decides the count and order of children, while Child and HasChild still look
 * in Value.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>The snapshot of one location over an immutable value; children in the given order, else key order.</summary>
public sealed class DataSnapshot : IDataSnapshot
{
    private readonly IReadOnlyList<TreeChild>? ordered;

    public DataSnapshot(IDatabaseReference reference, TreeValue? value, IReadOnlyList<TreeChild>? orderedChildren = null)
    {
        Reference = reference ?? throw new ArgumentNullException(nameof(reference));
        Value = value;
        ordered = orderedChildren;
    }

    public string? Key => Reference.Key;

    public IDatabaseReference Reference { get; }

    public bool Exists => Value is not null;

    public TreeValue? Value { get; }

    public bool HasChildren => ChildrenCount > 0;

    /// <summary>
    /// The ordered list's count wins, even when it is zero; without a list or a value the result is
    /// 0.
    /// </summary>
    public long ChildrenCount => ordered?.Count ?? Value?.ChildCount ?? 0;

    public IEnumerable<IDataSnapshot> Children
    {
        get
        {
            // Without an ordered list, a null value or one that is not a map yields no children.
            IEnumerable<TreeChild> rows = ordered ?? (Value is { IsMap: true } map
                ? map.Children.Select(c => new TreeChild(c.Key, c.Value))
                : []);
            foreach (var row in rows)
            {
                yield return new DataSnapshot(Reference.Child(row.Key), row.Value);
            }
        }
    }

    /// <summary>
    /// A path with nothing under it gives a snapshot whose Exists is false, not null.
    /// </summary>
    public IDataSnapshot Child(string path) => new DataSnapshot(Reference.Child(path), Value?.Get(TreePath.Parse(path)));

    public bool HasChild(string path) => Value?.Get(TreePath.Parse(path)) is not null;

    public override string ToString() => (Reference.Path.Length == 0 ? "/" : Reference.Path) + " = " + (Value?.ToString() ?? "null");
}
