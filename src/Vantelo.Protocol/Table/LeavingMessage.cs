namespace Vantelo.Protocol.Table;

/// <summary>"leaving": a player left a seat (kept for stored gamelogs; the live table does not act on it).</summary>
public sealed record LeavingMessage(string Name, string Seat) : GameMessage
{
    public const string NameKey = "name";
    public const string SeatKey = "seat";

    public override string Type => GameMessageTypes.Leaving;

    public override IReadOnlyDictionary<string, object> DataToTree() => TreeCodec.Map().Add(NameKey, Name).Add(SeatKey, Seat).Build();

    public static LeavingMessage? FromData(IReadOnlyDictionary<string, object> data) =>
        TreeCodec.Text(data, NameKey) is { } name && TreeCodec.Text(data, SeatKey) is { } seat ? new LeavingMessage(name, seat) : null;
}
