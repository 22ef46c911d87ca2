using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>A game-stream message in its envelope, with its stream position and the server time it was written.</summary>
public sealed record GameStreamEntry(GameMessage Message, long Index, long? Timestamp)
{
    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(MessageKeys.Type, Message.Type)
            .Add(MessageKeys.Data, Message.DataToTree())
            .Add(MessageKeys.Index, Index)
            .Add(MessageKeys.Timestamp, Timestamp)
            .Build();

    /// <summary>Reads an entry; null when "type", "data" or "index" is missing or the data does not fit its type.</summary>
    public static GameStreamEntry? FromTree(TreeValue? map)
    {
        var message = GameMessage.FromData(TreeCodec.Text(map, MessageKeys.Type), TreeCodec.Child(map, MessageKeys.Data));
        return message is not null && TreeCodec.Long(map, MessageKeys.Index) is { } index
            ? new GameStreamEntry(message, index, TreeCodec.Long(map, MessageKeys.Timestamp))
            : null;
    }
}
