using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Rules;

/// <summary>The access table applied to every operation of a user session; whatever no rule allows is denied.</summary>
/// <remarks>
/// Read: allowed when a rule at the location or at any location above it allows it.
/// Write: the write is compared with the stored tree leaf by leaf; for each leaf that changes, the deepest rule with a
/// write check at or above that leaf decides (so a rule below can forbid what a rule above allows). Every changed leaf
/// must be allowed.
/// View: a user is given the stored value as the rows with a projection at, above and below the location leave it.
/// </remarks>
public sealed class TreeRules
{
    private readonly TreeRule[] rules;
    private readonly TreeRule[] projections;
    private readonly int deepest;

    public TreeRules(IEnumerable<TreeRule> rules)
    {
        this.rules = [.. rules.OrderByDescending(r => r.Segments.Count).ThenByDescending(r => r.LiteralCount)];
        deepest = this.rules.Length == 0 ? 0 : this.rules.Max(r => r.Segments.Count);
        // Shallow first, so a row below refines what a row above left.
        projections = [.. this.rules.Where(r => r.Project is not null).OrderBy(r => r.Segments.Count)];
    }

    /// <summary>Nothing allowed to any user session: the default of a database whose host gave no rules.</summary>
    public static TreeRules DenyAll { get; } = new([]);

    /// <summary>Everything allowed to everybody; for tests of other behaviour only.</summary>
    public static TreeRules AllowAll { get; } = new([new TreeRule(string.Empty, _ => true, _ => true)]);

    /// <summary>The rows, most specific first.</summary>
    public IReadOnlyList<TreeRule> Rows => rules;

    /// <summary>Whether <paramref name="identity"/> may read <paramref name="path"/>.</summary>
    public bool CanRead(TreeIdentity identity, TreePath path, TreeValue? root)
    {
        if (identity.IsServer)
        {
            return true;
        }
        var captures = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var depth = 0; depth <= Math.Min(path.Depth, deepest); depth++)
        {
            foreach (var rule in rules)
            {
                if (rule.Read is not null && rule.Matches(path, depth, captures))
                {
                    var at = Prefix(path, depth);
                    if (rule.Read(new TreeRuleContext(identity, at, new Dictionary<string, string>(captures), root, root)))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>What <paramref name="identity"/> is given of <paramref name="value"/>, the value at <paramref name="path"/> in <paramref name="root"/>.</summary>
    /// <remarks>The same reference when no projection touches it, so unchanged views cost nothing and compare equal.</remarks>
    public TreeValue? View(TreeIdentity identity, TreePath path, TreeValue? root, TreeValue? value)
    {
        if (identity.IsServer || projections.Length == 0 || value is null)
        {
            return value;
        }
        var captures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rule in projections)
        {
            var count = rule.Segments.Count;
            if (count <= path.Depth)
            {
                if (!rule.Matches(path, count, captures))
                {
                    continue;
                }
                var at = Prefix(path, count);
                var rest = Rest(path, count);
                // A row above sees its whole location, with this reader's view so far in place of the part read.
                var whole = rest.IsRoot ? value : TreeValue.SetAt(root?.Get(at), rest, value);
                // The captures are not touched again until the row's projection has returned: no copy for its context.
                var seen = whole is null ? null : rule.Project!(new TreeRuleContext(identity, at, captures, root, root), whole);
                value = rest.IsRoot ? seen : seen?.Get(rest);
            }
            else if (rule.MatchesStart(path, path.Depth, captures))
            {
                value = Below(rule, identity, path, root, value, captures);
            }
            if (value is null)
            {
                return null;
            }
        }
        return value;
    }

    private static TreeValue? Below(TreeRule rule, TreeIdentity identity, TreePath at, TreeValue? root, TreeValue? value, Dictionary<string, string> captures)
    {
        if (value is null)
        {
            return null;
        }
        if (at.Depth == rule.Segments.Count)
        {
            return rule.Project!(Context(identity, at, captures, root), value);
        }
        if (!value.IsMap)
        {
            return value;
        }
        var segment = rule.Segments[at.Depth];
        var result = value;
        if (rule.CaptureNames[at.Depth] is not { } name)
        {
            var child = value.Child(segment);
            var seen = Below(rule, identity, at.Child(segment), root, child, captures);
            return ReferenceEquals(seen, child) ? value : TreeValue.SetAt(value, TreePath.Root.Child(segment), seen);
        }
        foreach (var (key, child) in value.Children)
        {
            captures[name] = key;
            var seen = Below(rule, identity, at.Child(key), root, child, captures);
            if (!ReferenceEquals(seen, child))
            {
                result = TreeValue.SetAt(result, TreePath.Root.Child(key), seen);
            }
        }
        captures.Remove(name);
        return result;
    }

    private static TreePath Rest(TreePath path, int from)
    {
        var rest = TreePath.Root;
        for (var i = from; i < path.Depth; i++)
        {
            rest = rest.Child(path.Segments[i]);
        }
        return rest;
    }

    private static TreeRuleContext Context(TreeIdentity identity, TreePath at, Dictionary<string, string> captures, TreeValue? root) =>
        new(identity, at, new Dictionary<string, string>(captures), root, root);

    /// <summary>Whether <paramref name="identity"/> may change the tree from <paramref name="oldRoot"/> to <paramref name="newRoot"/> by writing at <paramref name="path"/>.</summary>
    /// <param name="serverTime">The server time the write's placeholders were replaced by, for rules that demand one.</param>
    /// <param name="readBefore">Reads a location as stored before the write, for a database that keeps only part of the tree in memory.</param>
    public bool CanWrite(TreeIdentity identity, TreePath path, TreeValue? oldRoot, TreeValue? newRoot, long serverTime = 0, Func<TreePath, TreeValue?>? readBefore = null)
    {
        if (identity.IsServer)
        {
            return true;
        }
        var changed = new List<TreePath>();
        CollectChangedLeaves(path, oldRoot?.Get(path), newRoot?.Get(path), changed);
        var verdicts = new Dictionary<(TreeRule, TreePath), bool>();
        var captures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var leaf in changed)
        {
            if (!LeafAllowed(identity, leaf, oldRoot, newRoot, serverTime, readBefore, captures, verdicts))
            {
                return false;
            }
        }
        return true;
    }

    private bool LeafAllowed(TreeIdentity identity, TreePath leaf, TreeValue? oldRoot, TreeValue? newRoot, long serverTime,
        Func<TreePath, TreeValue?>? readBefore, Dictionary<string, string> captures, Dictionary<(TreeRule, TreePath), bool> verdicts)
    {
        for (var depth = Math.Min(leaf.Depth, deepest); depth >= 0; depth--)
        {
            foreach (var rule in rules)
            {
                if (rule.Write is null || !rule.Matches(leaf, depth, captures))
                {
                    continue;
                }
                var at = Prefix(leaf, depth);
                if (!verdicts.TryGetValue((rule, at), out var verdict))
                {
                    verdict = rule.Write(new TreeRuleContext(identity, at, new Dictionary<string, string>(captures), oldRoot, newRoot, serverTime, readBefore));
                    verdicts[(rule, at)] = verdict;
                }
                return verdict;
            }
        }
        return false;
    }

    private static TreePath Prefix(TreePath path, int depth)
    {
        var at = path;
        while (at.Depth > depth)
        {
            at = at.Parent;
        }
        return at;
    }

    /// <summary>The leaf locations whose value differs between the two subtrees at <paramref name="path"/>.</summary>
    internal static void CollectChangedLeaves(TreePath path, TreeValue? before, TreeValue? after, List<TreePath> changed)
    {
        if (ReferenceEquals(before, after))
        {
            return;
        }
        var beforeMap = before is { IsMap: true };
        var afterMap = after is { IsMap: true };
        if (!beforeMap && !afterMap)
        {
            if (!TreeValue.AreEqual(before, after))
            {
                changed.Add(path);
            }
            return;
        }
        if ((before is not null && !beforeMap) || (after is not null && !afterMap))
        {
            changed.Add(path);
        }
        if (beforeMap)
        {
            foreach (var (key, child) in before!.Children)
            {
                CollectChangedLeaves(path.Child(key), child, afterMap ? after!.Child(key) : null, changed);
            }
        }
        if (afterMap)
        {
            foreach (var (key, child) in after!.Children)
            {
                if (!beforeMap || before!.Child(key) is null)
                {
                    CollectChangedLeaves(path.Child(key), null, child, changed);
                }
            }
        }
    }
}
