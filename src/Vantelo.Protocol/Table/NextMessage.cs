using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"next": the user's turn, with its possible-actions code, exactly the limits that code carries, and the turn's reference.</summary>
/// <remarks>
/// The reference is the "index" of the "current_next" that opened the turn, which the user's action names. It comes
/// with the turn itself because the seat stream and the game stream are separate listeners: the "next" may be
/// delivered before the "current_next", and an action fired on it at once (a pre-selection) must not name the turn
/// before.
/// </remarks>
public sealed record NextMessage(string Action, long? Call = null, long? MinBet = null, long? MaxBet = null, long? MinRaise = null, long? MaxRaise = null, long? Reference = null)
    : SeatMessage
{
    public const string ActionKey = "action";
    public const string CallKey = "call";
    public const string MinBetKey = "minBet";
    public const string MaxBetKey = "maxBet";
    public const string MinRaiseKey = "minRaise";
    public const string MaxRaiseKey = "maxRaise";
    public const string ReferenceKey = "reference";

    public override string Type => SeatMessageTypes.Next;

    /// <summary>Builds the message for a code, keeping only the limits the code sends.</summary>
    public static NextMessage For(string code, long call, long minAmount, long maxAmount, long? reference = null) =>
        new(
            code,
            PossibleActions.HasCall(code) ? call : null,
            PossibleActions.HasBetLimits(code) ? minAmount : null,
            PossibleActions.HasBetLimits(code) ? maxAmount : null,
            PossibleActions.HasRaiseLimits(code) ? minAmount : null,
            PossibleActions.HasRaiseLimits(code) ? maxAmount : null,
            reference);

    public override TreeValue DataToTree() =>
        TreeCodec.Map()
            .Add(ActionKey, Action)
            .Add(CallKey, Call)
            .Add(MinBetKey, MinBet)
            .Add(MaxBetKey, MaxBet)
            .Add(MinRaiseKey, MinRaise)
            .Add(MaxRaiseKey, MaxRaise)
            .Add(ReferenceKey, Reference)
            .Build();

    public static NextMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, ActionKey) is { } action
            ? new NextMessage(
                action,
                TreeCodec.Long(data, CallKey),
                TreeCodec.Long(data, MinBetKey),
                TreeCodec.Long(data, MaxBetKey),
                TreeCodec.Long(data, MinRaiseKey),
                TreeCodec.Long(data, MaxRaiseKey),
                TreeCodec.Long(data, ReferenceKey))
            : null;
}
