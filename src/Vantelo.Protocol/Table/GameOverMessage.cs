/*
 * Turns the result of a finished hand into a tree map and back. DataToTree writes winners and
 * shown hole cards as maps keyed by seat id, and FromData rebuilds the list and the dictionary
 * from those keys. The winners map and the flag are required when reading; pot, hole cards and
 * community cards may be absent and are then null.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"gameover": the winners in showing order, the flag, the shown hole cards and the community cards not yet shown.</summary>
public sealed record GameOverMessage(
    IReadOnlyList<WinnerRecord> Winners,
    string Flag,
    IReadOnlyDictionary<string, HoleCards>? Hole,
    long? Pot,
    FlopCards? Flop,
    string? TurnCard,
    string? RiverCard) : GameMessage
{
    public const string WinnersKey = "winners";
    public const string FlagKey = "flag";
    public const string HoleKey = "hole";
    public const string PotKey = "pot";
    public const string FlopKey = "flop";
    public const string TurnKey = "turn";
    public const string RiverKey = "river";

    /// <summary>The flag of a pot won without a shown winning combination.</summary>
    public const string PotStealFlag = "pot-steal";

    /// <summary>The flag of a hand decided by comparing shown hands.</summary>
    public const string ShowdownFlag = "showdown";

    public override string Type => GameMessageTypes.GameOver;

    public override TreeValue DataToTree()
    {
        var winners = TreeCodec.Map();
        foreach (var winner in Winners)
        {
            // The seat id becomes the map key and is handed back to WinnerRecord.FromTree when
            // reading, so each winner needs its own seat.
            winners.Add(winner.Seat, winner.ToTree());
        }

        // Stays null when Hole is null, whereas an empty dictionary still goes through the
        // builder, so the two cases take different paths.
        TreeValue? hole = null;
        if (Hole is not null)
        {
            var holeMap = TreeCodec.Map();
            foreach (var (seat, cards) in Hole)
            {
                holeMap.Add(seat, cards.ToTree());
            }

            hole = holeMap.Build();
        }

        return TreeCodec.Map()
            .Add(WinnersKey, winners.Build())
            .Add(FlagKey, Flag)
            .Add(HoleKey, hole)
            .Add(PotKey, Pot)
            .Add(FlopKey, Flop?.ToTree())
            .Add(TurnKey, TurnCard)
            .Add(RiverKey, RiverCard)
            .Build();
    }

    public static GameOverMessage? FromData(TreeValue data)
    {
        var winnersMap = TreeCodec.Child(data, WinnersKey);
        if (winnersMap is null || TreeCodec.Text(data, FlagKey) is not { } flag)
        {
            return null;
        }

        var winners = new List<WinnerRecord>();
        // Orders by seat number, so the list does not depend on the order of the map's keys: "s7",
        // "s2" is read as s2, s7. A key that is not a seat id counts as 0 and comes first.
        foreach (var seat in winnersMap.Children.Keys.OrderBy(SeatId.NumberOf))
        {
            if (WinnerRecord.FromTree(seat, TreeCodec.Child(winnersMap, seat)) is not { } winner)
            {
                return null;
            }

            winners.Add(winner);
        }

        Dictionary<string, HoleCards>? hole = null;
        if (TreeCodec.Child(data, HoleKey) is { } holeMap)
        {
            hole = new Dictionary<string, HoleCards>(StringComparer.Ordinal);
            foreach (var seat in holeMap.Children.Keys)
            {
                // Skips a seat whose entry lacks a card and keeps the others, unlike a malformed
                // winner, which makes the whole message null.
                if (HoleCards.FromTree(TreeCodec.Child(holeMap, seat)) is { } cards)
                {
                    hole[seat] = cards;
                }
            }
        }

        return new GameOverMessage(
            winners,
            flag,
            hole,
            TreeCodec.Long(data, PotKey),
            FlopCards.FromTree(TreeCodec.Child(data, FlopKey)),
            TreeCodec.Text(data, TurnKey),
            TreeCodec.Text(data, RiverKey));
    }
}
