using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>An immutable copy of a location's value as read at one moment, with children in the query's order.</summary>
public interface IDataSnapshot
{
    /// <summary>The location's key; null for the root.</summary>
    string? Key { get; }

    /// <summary>The location read.</summary>
    IDatabaseReference Reference { get; }

    /// <summary>Whether anything is stored there.</summary>
    bool Exists { get; }

    /// <summary>The value, or null.</summary>
    TreeValue? Value { get; }

    /// <summary>The value as plain data: text, bool, long, double or a dictionary of such; null when absent.</summary>
    object? GetValue() => Value?.ToPlain();

    bool HasChildren { get; }

    long ChildrenCount { get; }

    /// <summary>The children, in the order of the query that produced the snapshot (key order for plain reads).</summary>
    IEnumerable<IDataSnapshot> Children { get; }

    /// <summary>The snapshot of the location below at <paramref name="path"/>; it may not exist.</summary>
    IDataSnapshot Child(string path);

    bool HasChild(string path);
}
