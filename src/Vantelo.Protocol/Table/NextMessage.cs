/*
 * Carries the code of the allowed actions with its chip limits to a tree map and back. For asks
 * PossibleActions which limits belong to the code and nulls the rest: with "call_raise", call 20,
 * minimum 40 and maximum 500 it sets Call 20, MinRaise 40 and MaxRaise 500, and both bet limits
 * stay null. "call_allin" keeps only the call, and "check_allin" and "allin" keep no limit.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"next": the user's turn, with its possible-actions code and exactly the limits that code carries.</summary>
public sealed record NextMessage(string Action, long? Call = null, long? MinBet = null, long? MaxBet = null, long? MinRaise = null, long? MaxRaise = null)
    : SeatMessage
{
    public const string ActionKey = "action";
    public const string CallKey = "call";
    public const string MinBetKey = "minBet";
    public const string MaxBetKey = "maxBet";
    public const string MinRaiseKey = "minRaise";
    public const string MaxRaiseKey = "maxRaise";

    public override string Type => SeatMessageTypes.Next;

    /// <summary>Builds the message for a code, keeping only the limits the code sends.</summary>
    public static NextMessage For(string code, long call, long minAmount, long maxAmount) =>
        new(
            code,
            PossibleActions.HasCall(code) ? call : null,
            PossibleActions.HasBetLimits(code) ? minAmount : null,
            PossibleActions.HasBetLimits(code) ? maxAmount : null,
            PossibleActions.HasRaiseLimits(code) ? minAmount : null,
            PossibleActions.HasRaiseLimits(code) ? maxAmount : null);

    public override TreeValue DataToTree() =>
        TreeCodec.Map()
            .Add(ActionKey, Action)
            .Add(CallKey, Call)
            .Add(MinBetKey, MinBet)
            .Add(MaxBetKey, MaxBet)
            .Add(MinRaiseKey, MinRaise)
            .Add(MaxRaiseKey, MaxRaise)
            .Build();

    /// <summary>
    /// Needs only the action text and takes the limits as found, without matching them to the code,
    /// so "call_raise" without "minRaise" still gives a message, with MinRaise null.
    /// </summary>
    public static NextMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, ActionKey) is { } action
            ? new NextMessage(
                action,
                TreeCodec.Long(data, CallKey),
                TreeCodec.Long(data, MinBetKey),
                TreeCodec.Long(data, MaxBetKey),
                TreeCodec.Long(data, MinRaiseKey),
                TreeCodec.Long(data, MaxRaiseKey))
            : null;
}
