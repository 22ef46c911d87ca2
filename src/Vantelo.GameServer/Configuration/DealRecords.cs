using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>The game's view of what it stores about deals: nothing before the reader has finished the deal, and then no hole cards nobody showed.</summary>
/// <remarks>
/// The same deal is dealt at many tables, so whatever one table's record says about it is known of every other hand
/// on that deal. A player who finished a deal may read its records (his own and those the compare screens pair it
/// with); of the hole cards in them he sees the ones shown at that table and those of the seat he played himself,
/// which are the same cards in every record of the deal.
/// </remarks>
public static class DealRecords
{
    private const string Config = "config";
    private const string Players = "players";
    private const string Gamelog = "gamelog";
    private const string Seat = "seat";
    private const string Hole = "hole";
    private const string HandId = "hand_id";
    private const string Type = "type";
    private const string Data = "data";

    private static readonly TreePath FinishedDeals = TreePath.Parse(TablePaths.FinishedDeals);

    /// <summary>An NLH hand record, <c>NLHHands/&lt;txn_id&gt;</c>, which names its deal under "config/hand_id".</summary>
    public static readonly TreeProjection HandRecord = (c, value) =>
    {
        if (value.Child(Config)?.Child(HandId) is not { Kind: TreeKind.Text } handId || SeatOnDeal(c, handId.Text) is not { } own)
        {
            return null;
        }
        var players = value.Child(Config)?.Child(Players);
        if (players is not { IsMap: true })
        {
            return value;
        }
        var shown = ShownSeats(value.Child(Gamelog));
        var seen = players;
        foreach (var (uid, player) in players.Children)
        {
            if (player.Child(Hole) is not null && !Visible(player.Child(Seat), own, shown))
            {
                seen = TreeValue.SetAt(seen, TreePath.Root.Child(uid).Child(Hole), null);
            }
        }
        return ReferenceEquals(seen, players) ? value : TreeValue.SetAt(value, TreePath.Root.Child(Config).Child(Players), seen);
    };

    /// <summary>One player's play of a recorded hand, <c>ChalProHands/&lt;handID&gt;/&lt;uid&gt;</c>.</summary>
    public static readonly TreeProjection ProHand = (c, value) =>
    {
        if (SeatOnDeal(c, c.Captures["hand"]) is not { } own)
        {
            return null;
        }
        var config = value.Child(Config);
        return config?.Child(Hole) is null || Visible(config.Child(Seat), own, ShownSeats(value.Child(Gamelog)))
            ? value
            : TreeValue.SetAt(value, TreePath.Root.Child(Config).Child(Hole), null);
    };

    /// <summary>A statistic of one position, <c>NLHHandScoreCounts/&lt;handSeatID&gt;</c> or <c>BestNLHPlayers/&lt;handSeatID&gt;</c>.</summary>
    public static readonly TreeProjection Position = (c, value) =>
        TablePaths.HandIdOfPosition(c.Captures["position"]) is { } handId && SeatOnDeal(c, handId) is not null ? value : null;

    /// <summary>A message of a table's game stream: those that show cards only to the people at that table.</summary>
    /// <remarks>
    /// The server counts the deal on a table's stream as met by everybody there and never deals it to them again; a
    /// reader elsewhere would learn a deal that he may still be dealt.
    /// </remarks>
    public static readonly TreeProjection TableMessage = (c, value) =>
        value.Child(Type) is { Kind: TreeKind.Text } type && type.Text is GameMessageTypes.NewRound or GameMessageTypes.GameOver && !IsAtTable(c)
            ? null
            : value;

    private static bool IsAtTable(TreeRuleContext c) =>
        c.Identity.Uid is { } uid
        && c.OldRoot?.Child(TablePaths.ActivePlayers)?.Child(c.Captures["branch"])?.Child(uid)?.Child(SeatAssignment.TableKey) is { Kind: TreeKind.Text } table
        && string.Equals(table.Text, c.Captures["table"], StringComparison.Ordinal);

    /// <summary>The reader's seat id on a deal he has finished; null when he has not finished it.</summary>
    /// <remarks>Hands stored before the server kept its notes are known from the player's own index of hands.</remarks>
    public static string? SeatOnDeal(TreeRuleContext c, string handId)
    {
        if (c.Identity.Uid is not { } uid || c.OldRoot is not { } root)
        {
            return null;
        }
        var noted = root.Get(FinishedDeals)?.Child(uid)?.Child(handId);
        if (noted is { Kind: TreeKind.Text })
        {
            return noted.Text;
        }
        return root.Child(TablePaths.PlayersData)?.Child(uid)?.Child(TablePaths.NlhHands)?.Child(handId)?.Child(Seat) is { Kind: TreeKind.Text } indexed
            ? indexed.Text
            : null;
    }

    private static bool Visible(TreeValue? seat, string own, HashSet<string> shown) =>
        seat is { Kind: TreeKind.Text } && (string.Equals(seat.Text, own, StringComparison.Ordinal) || shown.Contains(seat.Text));

    /// <summary>The seats whose hole cards the hand's "gameover" showed.</summary>
    private static HashSet<string> ShownSeats(TreeValue? gamelog)
    {
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, message) in gamelog?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (message.Child(Type) is { Kind: TreeKind.Text } type && type.Text == GameMessageTypes.GameOver
                && message.Child(Data)?.Child(GameOverMessage.HoleKey) is { IsMap: true } hole)
            {
                shown.UnionWith(hole.Children.Keys);
            }
        }
        return shown;
    }
}
