/*
 * Pairs a tree path with a query and hands reads and listeners to the database, which does the
 * work. The path and query are fixed at construction, so each ordering, range or limit method
 * returns a new object and leaves this one as it was.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Network;

/// <summary>A location with a query, read and listened to through a <see cref="NetworkDatabase"/>.</summary>
public class NetworkQuery : IQuery
{
    internal NetworkQuery(NetworkDatabase database, TreePath path, TreeQuery query)
    {
        Database = database;
        Path = path;
        Query = query;
    }

    internal NetworkDatabase Database { get; }

    internal TreePath Path { get; }

    public TreeQuery Query { get; }

    /// <summary>
    /// Drops the ordering and limits: the reference covers the whole location at the same path.
    /// </summary>
    public virtual IDatabaseReference Reference => new NetworkReference(Database, Path);

    public event EventHandler<ValueChangedEventArgs>? ValueChanged
    {
        add => Database.AddValueListener(this, value);
        // Removal passes the same query object and handler as the add; the flag tells value
        // listeners from child listeners.
        remove => Database.RemoveListener(this, value, childAdded: false);
    }

    public event EventHandler<ChildChangedEventArgs>? ChildAdded
    {
        add => Database.AddChildListener(this, value);
        remove => Database.RemoveListener(this, value, childAdded: true);
    }

    public Task<IDataSnapshot> GetValueAsync() => Database.GetAsync(this);

    public IQuery OrderByChild(string path) => With(Query with { OrderBy = TreeOrderBy.Child, ChildPath = TreePath.Parse(path) });

    /// <summary>
    /// Clears the child path, so OrderByChild("score").OrderByKey() keeps no trace of "score".
    /// </summary>
    public IQuery OrderByKey() => With(Query with { OrderBy = TreeOrderBy.Key, ChildPath = null });

    public IQuery StartAt(TreeValue? value, string? key = null) => With(Query.StartingAt(value, key));

    public IQuery EndAt(TreeValue? value, string? key = null) => With(Query.EndingAt(value, key));

    public IQuery EqualTo(TreeValue? value, string? key = null) => With(Query.EqualTo(value, key));

    public IQuery LimitToFirst(int count) => With(Query.FirstN(count));

    public IQuery LimitToLast(int count) => With(Query.LastN(count));

    /// <summary>
    /// OrderByKey().LimitToFirst(5) makes two new queries, the second carrying both settings. The
    /// result is a plain NetworkQuery even when called on a derived type.
    /// </summary>
    private NetworkQuery With(TreeQuery query) => new(Database, Path, query);

    public override string ToString() => Path + " " + Query;
}
