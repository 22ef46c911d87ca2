using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>The table and seat given to a user, `ActivePlayers/&lt;branch&gt;/&lt;uid&gt;`; the seat may follow the table.</summary>
public sealed record SeatAssignment(string Table, string? Seat)
{
    public const string TableKey = "table";
    public const string SeatKey = "seat";

    public TreeValue ToTree() => TreeCodec.Map().Add(TableKey, Table).Add(SeatKey, Seat).Build();

    public static SeatAssignment? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, TableKey) is { } table ? new SeatAssignment(table, TreeCodec.Text(map, SeatKey)) : null;
}
