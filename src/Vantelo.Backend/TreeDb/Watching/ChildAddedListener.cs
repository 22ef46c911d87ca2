using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>Called once for each child in a query's result at registration, in order, then for each child entering it.</summary>
internal sealed class ChildAddedListener : Listener
{
    public ChildAddedListener(TreeSession session, WatchNode node, TreeQuery query, Action<TreeChild> handler)
        : base(session, node)
    {
        Query = query;
        Handler = handler;
    }

    public TreeQuery Query { get; }

    public Action<TreeChild> Handler { get; }

    /// <summary>Keys currently inside the query's result, as delivered.</summary>
    public HashSet<string> InView { get; } = new(StringComparer.Ordinal);
}
