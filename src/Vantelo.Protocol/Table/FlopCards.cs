/*
 * Maps a flop to three separately keyed card texts and back. Reading is all or nothing: a map
 * lacking any of the three gives null, and the texts are not checked against CardCode.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>The three flop cards as the map {"flop1", "flop2", "flop3"}.</summary>
public sealed record FlopCards(string Flop1, string Flop2, string Flop3)
{
    public const string Flop1Key = "flop1";
    public const string Flop2Key = "flop2";
    public const string Flop3Key = "flop3";

    public TreeValue ToTree() =>
        TreeCodec.Map().Add(Flop1Key, Flop1).Add(Flop2Key, Flop2).Add(Flop3Key, Flop3).Build();

    public static FlopCards? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, Flop1Key) is { } a && TreeCodec.Text(map, Flop2Key) is { } b && TreeCodec.Text(map, Flop3Key) is { } c
            ? new FlopCards(a, b, c)
            : null;
}
