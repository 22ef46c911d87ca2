using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"reward": an achievement counter of the user to raise, named by its catalogue key.</summary>
public sealed record RewardMessage(string Name) : SeatMessage
{
    public const string NameKey = "name";

    public override string Type => SeatMessageTypes.Reward;

    public override TreeValue DataToTree() => TreeCodec.Map().Add(NameKey, Name).Build();

    public static RewardMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, NameKey) is { } name ? new RewardMessage(name) : null;
}
