using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Vantelo.Protocol.Tree;

/// <summary>A validated slash-separated location in the tree; the empty path is the root.</summary>
public sealed class TreePath : IEquatable<TreePath>
{
    private const char Separator = '/';
    private readonly string text;

    /// <summary>The root of the tree.</summary>
    public static readonly TreePath Root = new(ImmutableArray<string>.Empty);

    private TreePath(ImmutableArray<string> segments)
        : this(segments, string.Join(Separator, segments))
    {
    }

    private TreePath(ImmutableArray<string> segments, string text)
    {
        Segments = segments;
        this.text = text;
    }

    /// <summary>The keys from the root down to this location.</summary>
    public ImmutableArray<string> Segments { get; }

    /// <summary>Number of segments; 0 for the root.</summary>
    public int Depth => Segments.Length;

    /// <summary>Whether this is the root.</summary>
    public bool IsRoot => Segments.Length == 0;

    /// <summary>The last segment, or the empty text for the root.</summary>
    public string Key => IsRoot ? string.Empty : Segments[^1];

    /// <summary>The location above this one; the root's parent is the root.</summary>
    public TreePath Parent => Depth switch
    {
        0 => this,
        1 => Root,
        _ => new TreePath(Segments.RemoveAt(Segments.Length - 1), text[..text.LastIndexOf(Separator)]),
    };

    /// <summary>Parses and validates <paramref name="path"/>; one leading slash is allowed, empty segments are not.</summary>
    /// <exception cref="TreeValidationException">The path is malformed.</exception>
    public static TreePath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var body = path.StartsWith(Separator) ? path[1..] : path;
        if (body.Length == 0)
        {
            return Root;
        }
        var parts = body.Split(Separator);
        if (parts.Length > TreeLimits.MaxDepth)
        {
            throw new TreeValidationException("Path \"" + path + "\" is deeper than " + TreeLimits.MaxDepth + " segments.");
        }
        foreach (var part in parts)
        {
            if (!TreeKey.IsValid(part, out var reason))
            {
                throw new TreeValidationException("Invalid path \"" + path + "\": " + reason);
            }
        }
        // Valid segments joined again give back the body itself, and nothing else holds the array.
        return new TreePath(ImmutableCollectionsMarshal.AsImmutableArray(parts), body);
    }

    /// <summary>Parses <paramref name="path"/> without throwing.</summary>
    public static bool TryParse(string? path, out TreePath result)
    {
        try
        {
            result = Parse(path ?? throw new TreeValidationException("Path must not be null."));
            return true;
        }
        catch (TreeValidationException)
        {
            result = Root;
            return false;
        }
    }

    /// <summary>The location below this one reached by <paramref name="relative"/> (one or more segments).</summary>
    public TreePath Child(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        if (relative.Length > 0 && !relative.Contains(Separator, StringComparison.Ordinal) && Depth < TreeLimits.MaxDepth)
        {
            // One key, the common case: no split, no join.
            if (!TreeKey.IsValid(relative, out var reason))
            {
                throw new TreeValidationException("Invalid path \"" + relative + "\": " + reason);
            }
            return new TreePath(Segments.Add(relative), IsRoot ? relative : text + "/" + relative);
        }
        var tail = Parse(relative);
        if (tail.IsRoot)
        {
            throw new TreeValidationException("Child path must not be empty.");
        }
        if (Depth + tail.Depth > TreeLimits.MaxDepth)
        {
            throw new TreeValidationException("Path \"" + text + "/" + relative + "\" is deeper than " + TreeLimits.MaxDepth + " segments.");
        }
        return new TreePath(Segments.AddRange(tail.Segments));
    }

    /// <summary>Whether this location is <paramref name="other"/> or lies below it.</summary>
    public bool StartsWith(TreePath other)
    {
        if (other.Depth > Depth)
        {
            return false;
        }
        for (var i = 0; i < other.Depth; i++)
        {
            if (!string.Equals(Segments[i], other.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    public bool Equals(TreePath? other) => other is not null && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TreePath other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(text);

    /// <summary>The slash-separated form without a leading slash; the root is the empty text.</summary>
    public override string ToString() => text;
}
