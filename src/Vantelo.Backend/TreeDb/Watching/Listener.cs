namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>Common state of a registered listener: its session, its node and whether it is still registered.</summary>
internal abstract class Listener
{
    private volatile bool active = true;

    protected Listener(TreeSession session, WatchNode node)
    {
        Session = session;
        Node = node;
    }

    public TreeSession Session { get; }

    public WatchNode Node { get; }

    public bool Active => active;

    public void Deactivate() => active = false;
}
