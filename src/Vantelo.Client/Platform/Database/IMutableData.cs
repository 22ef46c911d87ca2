using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>The value a transaction function works on: read it, set it (or a child of it), and return success.</summary>
public interface IMutableData
{
    /// <summary>The key of the location; null for the root.</summary>
    string? Key { get; }

    /// <summary>The value now held; null when empty. Setting it replaces the value (null removes).</summary>
    TreeValue? Value { get; set; }

    /// <summary>The value as plain data, or null.</summary>
    object? GetValue() => Value?.ToPlain();

    /// <summary>Sets the value from a <see cref="TreeValue"/> or plain data.</summary>
    void SetValue(object? value) => Value = TreeValue.From(value);

    bool HasChildren { get; }

    long ChildrenCount { get; }

    IEnumerable<IMutableData> Children { get; }

    /// <summary>The data at <paramref name="path"/> below; setting its value changes this data.</summary>
    IMutableData Child(string path);

    bool HasChild(string path);
}
