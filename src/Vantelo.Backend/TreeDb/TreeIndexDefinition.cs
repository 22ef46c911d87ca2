using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>A declared index: the children of every location matching <see cref="Pattern"/> ("$" matches any key), sorted by one child.</summary>
public sealed record TreeIndexDefinition(string Pattern, string OrderByChild)
{
    /// <summary>The pattern's segments.</summary>
    public IReadOnlyList<string> Segments { get; } = Pattern.Split('/');

    /// <summary>The ordering the index serves.</summary>
    public TreeQuery Query { get; } = TreeQuery.ByChild(OrderByChild);

    /// <summary>Whether the first <see cref="Segments"/> count of segments of <paramref name="path"/> match.</summary>
    internal bool MatchesPrefix(TreePath path, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Segments[i] != "$" && !string.Equals(Segments[i], path.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }
}
