/*
 * Carries a round change to a tree map and back. Each factory pairs a round name with the one card
 * field that round deals and leaves the other two null; the constructor and FromData do not
 * enforce that pairing.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"newround": the bets of the finished round go to the pot and the round's community cards are dealt.</summary>
public sealed record NewRoundMessage(string Round, long? Pot, FlopCards? Flop, string? TurnCard, string? RiverCard) : GameMessage
{
    public const string RoundKey = "round";
    public const string PotKey = "pot";
    public const string FlopKey = "flop";
    public const string TurnKey = "turn";
    public const string RiverKey = "river";

    public override string Type => GameMessageTypes.NewRound;

    public static NewRoundMessage OfFlop(FlopCards flop, long pot) => new(RoundNames.Flop, pot, flop, null, null);

    public static NewRoundMessage OfTurn(string card, long pot) => new(RoundNames.Turn, pot, null, card, null);

    public static NewRoundMessage OfRiver(string card, long pot) => new(RoundNames.River, pot, null, null, card);

    public override TreeValue DataToTree() =>
        TreeCodec.Map()
            .Add(RoundKey, Round)
            .Add(PotKey, Pot)
            .Add(FlopKey, Flop?.ToTree())
            .Add(TurnKey, TurnCard)
            .Add(RiverKey, RiverCard)
            .Build();

    /// <summary>
    /// Needs only the round name, which is not compared with RoundNames. A flop with one of its
    /// three cards missing gives a message whose Flop is null, not a null message.
    /// </summary>
    public static NewRoundMessage? FromData(TreeValue data) =>
        TreeCodec.Text(data, RoundKey) is { } round
            ? new NewRoundMessage(
                round,
                TreeCodec.Long(data, PotKey),
                FlopCards.FromTree(TreeCodec.Child(data, FlopKey)),
                TreeCodec.Text(data, TurnKey),
                TreeCodec.Text(data, RiverKey))
            : null;
}
