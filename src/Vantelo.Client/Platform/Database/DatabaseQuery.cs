/*
 * Ties a location and its TreeQuery to the adapter that does the work. Reads and listener changes
 * hand this object to the adapter, while ordering, bound and limit calls go through With, which
 * wraps a changed TreeQuery in a new object. No property has a setter, so one query can be refined
 * in several ways without the results affecting each other.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>A location with a query, read and listened to through the database adapter that made it.</summary>
public class DatabaseQuery : IQuery
{
    internal DatabaseQuery(IDatabaseOperations database, TreePath path, TreeQuery query)
    {
        Database = database;
        Path = path;
        Query = query;
    }

    internal IDatabaseOperations Database { get; }

    internal TreePath Path { get; }

    public TreeQuery Query { get; }

    public virtual IDatabaseReference Reference => new DatabaseReference(Database, Path);

    public event EventHandler<ValueChangedEventArgs>? ValueChanged
    {
        add => Database.AddValueListener(this, value);
        // One removal call serves both events; the flag says which kind of listener is meant.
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
    /// Clears the child path so that none left by an earlier OrderByChild stays in the query;
    /// bounds and limit carry over.
    /// </summary>
    public IQuery OrderByKey() => With(Query with { OrderBy = TreeOrderBy.Key, ChildPath = null });

    public IQuery StartAt(TreeValue? value, string? key = null) => With(Query.StartingAt(value, key));

    public IQuery EndAt(TreeValue? value, string? key = null) => With(Query.EndingAt(value, key));

    public IQuery EqualTo(TreeValue? value, string? key = null) => With(Query.EqualTo(value, key));

    public IQuery LimitToFirst(int count) => With(Query.FirstN(count));

    public IQuery LimitToLast(int count) => With(Query.LastN(count));

    private DatabaseQuery With(TreeQuery query) => new(Database, Path, query);

    public override string ToString() => Path + " " + Query;
}
