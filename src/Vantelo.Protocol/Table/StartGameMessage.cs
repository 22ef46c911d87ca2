/*
 * Converts the announcement of a new hand between a typed record and the data map of a table
 * message. DataToTree and FromData use the same key constants, and both blinds become nested maps
 * through BlindPost, so a changed key must stay in step with the other side of the connection.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"startgame": a hand starts with every seat at <see cref="Stack"/> except the two blinds, given apart.</summary>
public sealed record StartGameMessage(long Stack, string Dealer, string HandId, BlindPost SmallBlind, BlindPost BigBlind) : GameMessage
{
    public const string StackKey = "stack";
    public const string DealerKey = "dealer";
    public const string HandIdKey = "hand_id";
    public const string SmallBlindKey = "s_blind";
    public const string BigBlindKey = "b_blind";

    public override string Type => GameMessageTypes.StartGame;

    public override TreeValue DataToTree() =>
        TreeCodec.Map()
            .Add(StackKey, Stack)
            .Add(DealerKey, Dealer)
            .Add(HandIdKey, HandId)
            .Add(SmallBlindKey, SmallBlind.ToTree())
            .Add(BigBlindKey, BigBlind.ToTree())
            .Build();

    /// <summary>
    /// Evaluated left to right and stopped at the first missing or mistyped field, so the result is
    /// a complete message or null, never a partial one.
    /// </summary>
    public static StartGameMessage? FromData(TreeValue data) =>
        TreeCodec.Long(data, StackKey) is { } stack
        && TreeCodec.Text(data, DealerKey) is { } dealer
        && TreeCodec.Text(data, HandIdKey) is { } handId
        && BlindPost.FromTree(TreeCodec.Child(data, SmallBlindKey)) is { } small
        && BlindPost.FromTree(TreeCodec.Child(data, BigBlindKey)) is { } big
            ? new StartGameMessage(stack, dealer, handId, small, big)
            : null;
}
