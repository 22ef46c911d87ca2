namespace Vantelo.Cluster.Tree;

/// <summary>Compares encoded tree values: the encoding is canonical (children in key order), so equal values encode alike.</summary>
internal static class Encoded
{
    public static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);
}
