using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"preselect": what the user would have to call if the turn came now.</summary>
public sealed record PreselectMessage(long Call) : SeatMessage
{
    public const string CallKey = "call";

    public override string Type => SeatMessageTypes.Preselect;

    public override TreeValue DataToTree() => TreeCodec.Map().Add(CallKey, Call).Build();

    public static PreselectMessage? FromData(TreeValue data) =>
        TreeCodec.Long(data, CallKey) is { } call ? new PreselectMessage(call) : null;
}
