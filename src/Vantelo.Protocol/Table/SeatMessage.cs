using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>One message of a user's own seat stream, written as {"type", "data"}.</summary>
public abstract record SeatMessage
{
    public abstract string Type { get; }

    public abstract TreeValue DataToTree();

    public TreeValue ToTree() =>
        TreeCodec.Map().Add(MessageKeys.Type, Type).Add(MessageKeys.Data, DataToTree()).Build();

    /// <summary>Reads a seat message; null for an unknown type or a malformed map.</summary>
    public static SeatMessage? FromTree(TreeValue? map)
    {
        var data = TreeCodec.Child(map, MessageKeys.Data);
        if (data is null)
        {
            return null;
        }

        return TreeCodec.Text(map, MessageKeys.Type) switch
        {
            SeatMessageTypes.Hole => HoleMessage.FromData(data),
            SeatMessageTypes.Next => NextMessage.FromData(data),
            SeatMessageTypes.Preselect => PreselectMessage.FromData(data),
            SeatMessageTypes.Reward => RewardMessage.FromData(data),
            SeatMessageTypes.Scores => ScoresMessage.FromData(data),
            _ => null,
        };
    }
}
