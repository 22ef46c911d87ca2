using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>Called with a query's ordered result at registration and whenever the result changes.</summary>
internal sealed class QueryListener : Listener
{
    public QueryListener(TreeSession session, WatchNode node, TreeQuery query, Action<IReadOnlyList<TreeChild>> handler)
        : base(session, node)
    {
        Query = query;
        Handler = handler;
    }

    public TreeQuery Query { get; }

    /// <summary>Whether the first call has been made.</summary>
    public bool Delivered { get; set; }

    public Action<IReadOnlyList<TreeChild>> Handler { get; }

    public IReadOnlyList<TreeChild> Last { get; set; } = [];
}
