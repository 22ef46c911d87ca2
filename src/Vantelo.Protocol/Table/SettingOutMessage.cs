using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"setting-out": the player at a seat sets out; at tables of more than two seats <see cref="Joining"/> takes the seat over.</summary>
public sealed record SettingOutMessage(string Seat, PlayerRecord? Joining) : GameMessage
{
    public const string SeatKey = "seat";
    public const string JoiningKey = "joining";

    public override string Type => GameMessageTypes.SettingOut;

    public override TreeValue DataToTree() =>
        TreeCodec.Map().Add(SeatKey, Seat).Add(JoiningKey, Joining?.ToTree()).Build();

    public static SettingOutMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, SeatKey) is { } seat
            ? new SettingOutMessage(seat, PlayerRecord.FromTree(TreeCodec.Child(data, JoiningKey)))
            : null;
}
