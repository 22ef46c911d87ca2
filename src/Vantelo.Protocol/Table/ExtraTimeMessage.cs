using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"extra_time": the seat to act was granted extra time for its running turn.</summary>
public sealed record ExtraTimeMessage(string Seat) : GameMessage
{
    public const string SeatKey = "seat";

    public override string Type => GameMessageTypes.ExtraTime;

    public override TreeValue DataToTree() => TreeCodec.Map().Add(SeatKey, Seat).Build();

    public static ExtraTimeMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, SeatKey) is { } seat ? new ExtraTimeMessage(seat) : null;
}
