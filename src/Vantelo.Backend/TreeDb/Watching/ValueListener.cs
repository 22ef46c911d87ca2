using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>Called with a location's value at registration and after every change of it.</summary>
internal sealed class ValueListener : Listener
{
    public ValueListener(TreeSession session, WatchNode node, Action<TreeValue?> handler)
        : base(session, node) => Handler = handler;

    /// <summary>Whether the first call has been made.</summary>
    public bool Delivered { get; set; }

    public Action<TreeValue?> Handler { get; }

    /// <summary>The value last delivered; changes are measured against it.</summary>
    public TreeValue? Last { get; set; }
}
