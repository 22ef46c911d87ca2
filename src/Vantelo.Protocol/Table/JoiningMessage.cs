/*
 * Keeps the seat and the player's fields side by side in one flat map, so reading takes both from
 * the same data and needs seat and display name.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"joining": a player sits down at a seat.</summary>
public sealed record JoiningMessage(string Seat, PlayerRecord Player) : GameMessage
{
    public override string Type => GameMessageTypes.Joining;

    public override TreeValue DataToTree() => Player.ToTree(Seat);

    public static JoiningMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, PlayerRecord.SeatKey) is { } seat && PlayerRecord.FromTree(data) is { } player
            ? new JoiningMessage(seat, player)
            : null;
}
