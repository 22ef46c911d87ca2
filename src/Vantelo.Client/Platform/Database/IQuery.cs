using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>A location, possibly with an ordering, bounds and a limit; every call returns a new query.</summary>
/// <remarks>
/// Listeners are removed by naming the same location (and query) and the same handler: a query built again the same
/// way removes what an earlier equal query added.
/// </remarks>
public interface IQuery
{
    /// <summary>The location this query reads.</summary>
    IDatabaseReference Reference { get; }

    /// <summary>The ordering, bounds and limit.</summary>
    TreeQuery Query { get; }

    /// <summary>Reads once: the value now, or a snapshot that does not exist when the location is empty.</summary>
    Task<IDataSnapshot> GetValueAsync();

    /// <summary>Called with the value now and after every change until removed.</summary>
    event EventHandler<ValueChangedEventArgs>? ValueChanged;

    /// <summary>Called for every child present now, in the query's order, then for each child added later, until removed.</summary>
    event EventHandler<ChildChangedEventArgs>? ChildAdded;

    IQuery OrderByChild(string path);

    IQuery OrderByKey();

    IQuery StartAt(TreeValue? value, string? key = null);

    IQuery StartAt(string value) => StartAt(TreeValue.Of(value));

    IQuery StartAt(long value) => StartAt(TreeValue.Of(value));

    IQuery StartAt(double value) => StartAt(TreeValue.Of(value));

    IQuery EndAt(TreeValue? value, string? key = null);

    IQuery EqualTo(TreeValue? value, string? key = null);

    IQuery EqualTo(string value) => EqualTo(TreeValue.Of(value));

    IQuery EqualTo(bool value) => EqualTo(TreeValue.Of(value));

    IQuery EqualTo(long value) => EqualTo(TreeValue.Of(value));

    IQuery LimitToFirst(int count);

    IQuery LimitToLast(int count);
}
