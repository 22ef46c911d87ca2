using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tree;

/// <summary>Tree values as they travel between nodes: their binary encoding, null for nothing.</summary>
/// <remarks>The encoding is canonical (children in key order), so equal values encode alike and compare as bytes.</remarks>
internal static class Encoded
{
    public static byte[]? Of(TreeValue? value) => value is null ? null : TreeBinary.Encode(value);

    public static TreeValue? Value(byte[]? encoded) => encoded is null ? null : TreeBinary.Decode(encoded);

    public static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);
}
