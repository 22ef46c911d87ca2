using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"leaving": a player left a seat (kept for stored gamelogs; the live table does not act on it).</summary>
public sealed record LeavingMessage(string Name, string Seat) : GameMessage
{
    public const string NameKey = "name";
    public const string SeatKey = "seat";

    public override string Type => GameMessageTypes.Leaving;

    public override TreeValue DataToTree() => TreeCodec.Map().Add(NameKey, Name).Add(SeatKey, Seat).Build();

    public static LeavingMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, NameKey) is { } name && TreeCodec.Text(data, SeatKey) is { } seat ? new LeavingMessage(name, seat) : null;
}
