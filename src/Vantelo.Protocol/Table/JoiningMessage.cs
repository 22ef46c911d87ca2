namespace Vantelo.Protocol.Table;

/// <summary>"joining": a player sits down at a seat.</summary>
public sealed record JoiningMessage(string Seat, PlayerRecord Player) : GameMessage
{
    public override string Type => GameMessageTypes.Joining;

    public override IReadOnlyDictionary<string, object> DataToTree() => Player.ToTree(Seat);

    public static JoiningMessage? FromData(IReadOnlyDictionary<string, object> data) =>
        TreeCodec.Text(data, PlayerRecord.SeatKey) is { } seat && PlayerRecord.FromTree(data) is { } player
            ? new JoiningMessage(seat, player)
            : null;
}
