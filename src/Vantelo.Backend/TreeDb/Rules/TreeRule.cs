using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Rules;

/// <summary>One row of the access table: a path pattern ("$name" matches any one key) with its read and write checks.</summary>
/// <remarks>
/// A null check says nothing at this location: reads and writes fall back to the rules above it. A row with a
/// <see cref="Project"/> changes what a user is given of the values at its location, however he reads them (once,
/// by a value listener, a query or a child listener, and also when he reads a location above or below it). A listener's
/// view is worked out again when its location changes; a projection that reads other parts of the tree should only
/// ever widen the view as they change (a listener then keeps the narrower view until its location next changes).
/// </remarks>
public sealed record TreeRule(string Pattern, TreeAccess? Read = null, TreeAccess? Write = null, TreeProjection? Project = null)
{
    /// <summary>The pattern's segments.</summary>
    public IReadOnlyList<string> Segments { get; } = Pattern.Length == 0 ? [] : Pattern.Split('/');

    /// <summary>Each segment's capture name (a "$name" wildcard without its "$"), null for a literal one.</summary>
    /// <remarks>Worked out once: a listener's every event is matched against the rows.</remarks>
    internal IReadOnlyList<string?> CaptureNames { get; } = Pattern.Length == 0 ? [] : [.. Pattern.Split('/').Select(s => s.StartsWith('$') ? s[1..] : null)];

    /// <summary>Whether the pattern matches the first <paramref name="count"/> segments of <paramref name="path"/>; fills the captures.</summary>
    internal bool Matches(TreePath path, int count, Dictionary<string, string> captures) =>
        count == Segments.Count && MatchesStart(path, count, captures);

    /// <summary>Whether the pattern's first <paramref name="count"/> segments match those of <paramref name="path"/>; fills the captures.</summary>
    internal bool MatchesStart(TreePath path, int count, Dictionary<string, string> captures)
    {
        captures.Clear();
        for (var i = 0; i < count; i++)
        {
            if (CaptureNames[i] is { } name)
            {
                captures[name] = path.Segments[i];
            }
            else if (!string.Equals(Segments[i], path.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How many literal (non-wildcard) segments the pattern has; the more, the more specific.</summary>
    internal int LiteralCount => Segments.Count(s => !s.StartsWith('$'));
}
