using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>An action message a client pushes under its own `UserAction/&lt;uid&gt;`: {"type": "action", "data": {...}}.</summary>
public sealed record UserActionMessage(string Action, long? Bet = null, long? Raise = null, string? Whom = null, long? Reference = null)
{
    /// <summary>The envelope "type" of every action message.</summary>
    public const string ActionType = "action";

    public const string ActionKey = "action";
    public const string BetKey = "bet";
    public const string RaiseKey = "raise";
    public const string WhomKey = "whom";
    public const string ReferenceKey = "reference";

    public static UserActionMessage Kick(string whom, long reference) => new(ActionNames.Kick, Whom: whom, Reference: reference);

    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(MessageKeys.Type, ActionType)
            .Add(
                MessageKeys.Data,
                TreeCodec.Map()
                    .Add(ActionKey, Action)
                    .Add(BetKey, Bet)
                    .Add(RaiseKey, Raise)
                    .Add(WhomKey, Whom)
                    .Add(ReferenceKey, Reference)
                    .Build())
            .Build();

    /// <summary>Reads an action message; null when the envelope is not an action or "data" has no "action".</summary>
    public static UserActionMessage? FromTree(TreeValue? map)
    {
        if (TreeCodec.Text(map, MessageKeys.Type) != ActionType)
        {
            return null;
        }

        var data = TreeCodec.Child(map, MessageKeys.Data);
        return TreeCodec.Text(data, ActionKey) is { } action
            ? new UserActionMessage(
                action,
                TreeCodec.Long(data, BetKey),
                TreeCodec.Long(data, RaiseKey),
                TreeCodec.Text(data, WhomKey),
                TreeCodec.Long(data, ReferenceKey))
            : null;
    }
}
