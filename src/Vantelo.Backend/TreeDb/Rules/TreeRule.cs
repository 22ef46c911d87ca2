using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Rules;

/// <summary>One row of the access table: a path pattern ("$name" matches any one key) with its read and write checks.</summary>
/// <remarks>A null check says nothing at this location: reads and writes fall back to the rules above it.</remarks>
public sealed record TreeRule(string Pattern, TreeAccess? Read = null, TreeAccess? Write = null)
{
    /// <summary>The pattern's segments.</summary>
    public IReadOnlyList<string> Segments { get; } = Pattern.Length == 0 ? [] : Pattern.Split('/');

    /// <summary>Whether the pattern matches the first <paramref name="count"/> segments of <paramref name="path"/>; fills the captures.</summary>
    internal bool Matches(TreePath path, int count, Dictionary<string, string> captures)
    {
        if (count != Segments.Count)
        {
            return false;
        }
        captures.Clear();
        for (var i = 0; i < count; i++)
        {
            var segment = Segments[i];
            if (segment.StartsWith('$'))
            {
                captures[segment[1..]] = path.Segments[i];
            }
            else if (!string.Equals(segment, path.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How many literal (non-wildcard) segments the pattern has; the more, the more specific.</summary>
    internal int LiteralCount => Segments.Count(s => !s.StartsWith('$'));
}
