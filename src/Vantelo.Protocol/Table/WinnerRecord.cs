using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>One entry of "gameover"'s "winners": what the seat takes, its net gain, and its winning combination.</summary>
/// <remarks>
/// <see cref="Cards"/> holds "c1" to "c5" and is absent only for a pot won without showdown. <see cref="WinAmount"/>
/// is what the pot shows being taken (a fraction rounded up); <see cref="ExactWinAmount"/> is the amount as sent,
/// the one to credit.
/// </remarks>
public sealed record WinnerRecord(string Seat, long WinAmount, long Profit, string HandDetail, IReadOnlyList<string>? Cards, double? ExactWinAmount = null)
{
    public const string WinAmountKey = "winAmount";
    public const string ProfitKey = "profit";
    public const string HandDetailKey = "handDetail";
    public const string CreditKey = "credit";

    /// <summary>The id of the credit the server issued the seat's player for this win (people only); his client claims it.</summary>
    public string? Credit { get; init; }

    /// <summary>"c1" to "c5", the keys of the five cards of the combination.</summary>
    public static readonly IReadOnlyList<string> CardKeys = ["c1", "c2", "c3", "c4", "c5"];

    public TreeValue ToTree()
    {
        var map = TreeCodec.Map().Add(WinAmountKey, WinAmount).Add(ProfitKey, Profit).Add(HandDetailKey, HandDetail);
        if (Credit is not null)
        {
            map.Add(CreditKey, Credit);
        }

        if (Cards is not null)
        {
            for (var i = 0; i < CardKeys.Count && i < Cards.Count; i++)
            {
                map.Add(CardKeys[i], Cards[i]);
            }
        }

        return map.Build();
    }

    /// <summary>The amount the seat takes, exactly as the server sent it: what its balance is credited.</summary>
    public double CreditAmount => ExactWinAmount ?? WinAmount;

    /// <remarks>Amounts that arrive as floating point are rounded up for the pot's display; the exact amount is kept for the credit.</remarks>
    public static WinnerRecord? FromTree(string seat, TreeValue? map)
    {
        if (map is null || TreeCodec.Number(map, WinAmountKey) is not { } win || TreeCodec.Number(map, ProfitKey) is not { } profit)
        {
            return null;
        }

        var cards = CardKeys.Select(k => TreeCodec.Text(map, k)).ToList();
        return new WinnerRecord(
            seat,
            (long)Math.Ceiling(win),
            (long)Math.Ceiling(profit),
            TreeCodec.Text(map, HandDetailKey) ?? string.Empty,
            cards.All(c => c is not null) ? cards.Select(c => c!).ToList() : null,
            win == Math.Floor(win) ? null : win)
        {
            Credit = TreeCodec.Text(map, CreditKey),
        };
    }
}
