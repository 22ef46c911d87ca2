using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>Two hole cards as the map {"c1", "c2"} of card codes.</summary>
public sealed record HoleCards(string C1, string C2)
{
    public const string C1Key = "c1";
    public const string C2Key = "c2";

    public TreeValue ToTree() => TreeCodec.Map().Add(C1Key, C1).Add(C2Key, C2).Build();

    public static HoleCards? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, C1Key) is { } c1 && TreeCodec.Text(map, C2Key) is { } c2 ? new HoleCards(c1, c2) : null;
}
