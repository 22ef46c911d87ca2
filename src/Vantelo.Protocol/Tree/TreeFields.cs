namespace Vantelo.Protocol.Tree;

/// <summary>Typed reads of a record's keys, tolerant of how the tree stored a number: whole numbers may come back as integers or as floating point.</summary>
public static class TreeFields
{
    public static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;

    public static bool? Bool(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Bool } v ? v.Bool : null;

    /// <summary>An integer key; a floating point value that holds a whole number is accepted too.</summary>
    public static long? Long(TreeValue? map, string key) => map?.Child(key) switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v when Math.Floor(v.Double) == v.Double && Math.Abs(v.Double) < 9.2e18 => (long)v.Double,
        _ => null,
    };

    /// <summary>A number that may arrive as an integer or as floating point.</summary>
    public static double? Number(TreeValue? map, string key) => map?.Child(key) is { IsNumber: true } v ? v.Double : null;

    /// <summary>A key holding a map, else none.</summary>
    public static TreeValue? Map(TreeValue? map, string key) => map?.Child(key) is { IsMap: true } v ? v : null;
}
