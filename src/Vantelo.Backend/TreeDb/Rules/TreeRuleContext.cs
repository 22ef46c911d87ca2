using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Rules;

/// <summary>What a rule sees: who asks, where the rule matched, the names it captured, and the tree before and after.</summary>
public sealed class TreeRuleContext
{
    private readonly Func<TreePath, TreeValue?>? readBefore;

    internal TreeRuleContext(TreeIdentity identity, TreePath path, IReadOnlyDictionary<string, string> captures, TreeValue? oldRoot, TreeValue? newRoot,
        long serverTime = 0, Func<TreePath, TreeValue?>? readBefore = null)
    {
        ServerTime = serverTime;
        this.readBefore = readBefore;
        Identity = identity;
        Path = path;
        Captures = captures;
        OldRoot = oldRoot;
        NewRoot = newRoot;
    }

    /// <summary>Who asks.</summary>
    public TreeIdentity Identity { get; }

    /// <summary>The location the rule's pattern matched (possibly above the written one).</summary>
    public TreePath Path { get; }

    /// <summary>The segments captured by the pattern's "$name" wildcards, by name without the "$".</summary>
    public IReadOnlyDictionary<string, string> Captures { get; }

    /// <summary>The tree before the operation.</summary>
    public TreeValue? OldRoot { get; }

    /// <summary>The tree as the write would leave it; the same as <see cref="OldRoot"/> for reads.</summary>
    public TreeValue? NewRoot { get; }

    /// <summary>The value at <see cref="Path"/> before the operation.</summary>
    public TreeValue? OldValue => OldRoot?.Get(Path);

    /// <summary>The value at <see cref="Path"/> after the write.</summary>
    public TreeValue? NewValue => NewRoot?.Get(Path);

    /// <summary>The value stored at <paramref name="path"/> before the operation, read from the store when memory holds only part of it.</summary>
    /// <remarks>Rules that look at another location than the one written (a seat record, a profile) read it here, not from <see cref="OldRoot"/>.</remarks>
    public TreeValue? Before(string path)
    {
        var at = TreePath.Parse(path);
        return readBefore is null ? OldRoot?.Get(at) : readBefore(at);
    }

    /// <summary>The server's time (ms since the Unix epoch) that this write's server-time placeholders were replaced by.</summary>
    public long ServerTime { get; }

    /// <summary>Whether <paramref name="value"/> is what a server-time placeholder in this write became.</summary>
    /// <remarks>An integer a client typed in itself passes only if it is the server's time to the millisecond, which is the same thing.</remarks>
    public bool IsServerTime(TreeValue? value) => value is { Kind: TreeKind.Long } v && v.Long == ServerTime;

    /// <summary>Whether the signed-in user's id equals the captured <paramref name="name"/>.</summary>
    public bool IsOwner(string name) =>
        Identity.Uid is { } uid && Captures.TryGetValue(name, out var captured) && string.Equals(uid, captured, StringComparison.Ordinal);
}
