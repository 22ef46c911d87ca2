using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>Reads the integer fields of stored messages ("index", "timestamp"), which may come back as floating point.</summary>
internal static class WholeNumber
{
    /// <summary>The value as an integer; floating point that holds a whole number counts too; null otherwise.</summary>
    public static long? Of(TreeValue? value) => value switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v when Math.Floor(v.Double) == v.Double && Math.Abs(v.Double) < 9.2e18 => (long)v.Double,
        _ => null,
    };
}
