/*
 * Adds navigation and writes to a query fixed to key order; moving up or down only makes a new
 * object, while writes, transactions and on-disconnect work go to the adapter with this path.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>A location of the tree reached through the database adapter that made it.</summary>
public sealed class DatabaseReference : DatabaseQuery, IDatabaseReference
{
    internal DatabaseReference(IDatabaseOperations database, TreePath path)
        : base(database, path, TreeQuery.ByKeyOrder)
    {
    }

    /// <summary>
    /// Already a bare location in key order, so no new object is needed as in the base.
    /// </summary>
    public override IDatabaseReference Reference => this;

    public string? Key => Path.IsRoot ? null : Path.Key;

    string IDatabaseReference.Path => Path.ToString();

    public IDatabaseReference? Parent => Path.IsRoot ? null : new DatabaseReference(Database, Path.Parent);

    public IDatabaseReference Child(string path) => new DatabaseReference(Database, Path.Child(path));

    public IDatabaseReference Push() => new DatabaseReference(Database, Path.Child(Database.NewPushKey()));

    public Task SetValueAsync(object? value) => Database.SetAsync(Path, value);

    /// <summary>
    /// A null argument throws at the call itself, not through the returned task.
    /// </summary>
    public Task UpdateChildrenAsync(object children) =>
        Database.UpdateAsync(Path, children ?? throw new ArgumentNullException(nameof(children)));

    /// <summary>
    /// Storing null is how a location is removed.
    /// </summary>
    public Task RemoveValueAsync() => Database.SetAsync(Path, null);

    public Task<IDataSnapshot> RunTransaction(Func<IMutableData, TransactionResult> update) => Database.TransactionAsync(this, update);

    public IOnDisconnect OnDisconnect() => new DatabaseOnDisconnect(Database, Path);
}
