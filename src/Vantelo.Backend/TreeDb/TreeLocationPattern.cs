using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>A set of locations named by a pattern of segments, where "$" matches any one key.</summary>
public sealed record TreeLocationPattern(string Pattern)
{
    /// <summary>The pattern's segments.</summary>
    public IReadOnlyList<string> Segments { get; } = Pattern.Split('/');

    /// <summary>How many segments a matching location has.</summary>
    public int Depth => Segments.Count;

    /// <summary>Whether the first <paramref name="count"/> segments of <paramref name="path"/> match the pattern's first as many.</summary>
    public bool MatchesPrefix(TreePath path, int count)
    {
        ArgumentNullException.ThrowIfNull(path);
        for (var i = 0; i < count; i++)
        {
            if (Segments[i] != "$" && !string.Equals(Segments[i], path.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is one of the locations.</summary>
    public bool Matches(TreePath path) => path.Depth == Depth && MatchesPrefix(path, Depth);
}
