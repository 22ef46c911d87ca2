/*
 * Flattens a tree query into serializable strings, flags and encoded bytes with From;
 * TreeOwnerGrain.Query calls ToQuery to rebuild it before reading the database.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tree;

/// <summary>An ordered read as it travels to the owner: the query's fields, its bound values encoded.</summary>
[GenerateSerializer]
[Immutable]
public sealed record TreeQueryWire(
    [property: Id(0)] TreeOrderBy OrderBy,
    [property: Id(1)] string? ChildPath,
    [property: Id(2)] bool HasStart,
    [property: Id(3)] byte[]? StartValue,
    [property: Id(4)] string? StartKey,
    [property: Id(5)] bool HasEnd,
    [property: Id(6)] byte[]? EndValue,
    [property: Id(7)] string? EndKey,
    [property: Id(8)] int? Limit,
    [property: Id(9)] bool LimitFromEnd)
{
    public static TreeQueryWire From(TreeQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        // Arguments are positional, and the start and end bounds share types, so swapping a pair
        // would still compile. HasStart and HasEnd travel beside the values, so a set bound whose
        // value is null stays distinct from no bound.
        return new(query.OrderBy, query.ChildPath?.ToString(), query.HasStart, Encoded.Of(query.StartValue), query.StartKey,
            query.HasEnd, Encoded.Of(query.EndValue), query.EndKey, query.Limit, query.LimitFromEnd);
    }

    /// <summary>
    /// Mirrors From field by field; a field left out here would silently keep its default. A null
    /// ChildPath skips parsing and stays null.
    /// </summary>
    public TreeQuery ToQuery() => new()
    {
        OrderBy = OrderBy,
        ChildPath = ChildPath is null ? null : TreePath.Parse(ChildPath),
        HasStart = HasStart,
        StartValue = Encoded.Value(StartValue),
        StartKey = StartKey,
        HasEnd = HasEnd,
        EndValue = Encoded.Value(EndValue),
        EndKey = EndKey,
        Limit = Limit,
        LimitFromEnd = LimitFromEnd,
    };
}
