using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Reads the fields of challenge records: whole numbers may arrive as integers or as floating point.</summary>
public static class TreeRead
{
    public static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;

    public static bool? Bool(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Bool } v ? v.Bool : null;

    /// <summary>An integer, or a floating point value holding a whole number.</summary>
    public static long? Long(TreeValue? map, string key) => map?.Child(key) switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v when Math.Floor(v.Double) == v.Double && Math.Abs(v.Double) < 9.2e18 => (long)v.Double,
        _ => null,
    };

    /// <summary>A score: the integer form first, else the floating point one.</summary>
    public static double? Number(TreeValue? map, string key) => map?.Child(key) is { IsNumber: true } v ? v.Double : null;

    public static TreeValue? Map(TreeValue? map, string key) => map?.Child(key) is { IsMap: true } v ? v : null;
}
