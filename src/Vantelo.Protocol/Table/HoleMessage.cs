/*
 * Nests the card pair in its own map under one key. Reading relies on HoleCards.FromTree, so a
 * pair with either card missing makes the whole message null.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"hole": the user's two hole cards.</summary>
public sealed record HoleMessage(HoleCards Cards) : SeatMessage
{
    public const string CardsKey = "cards";

    public override string Type => SeatMessageTypes.Hole;

    public override TreeValue DataToTree() => TreeCodec.Map().Add(CardsKey, Cards.ToTree()).Build();

    public static HoleMessage? FromData(TreeValue data) =>
        HoleCards.FromTree(TreeCodec.Child(data, CardsKey)) is { } cards ? new HoleMessage(cards) : null;
}
