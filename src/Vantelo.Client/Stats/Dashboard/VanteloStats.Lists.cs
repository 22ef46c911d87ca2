/*
 * Fills the dashboard's three hand lists and its score chart from the answers of the stats
 * service. LoadSpecificHands resets the tabs and starts the requests; an answer then goes through
 * ListFetched, which replaces the loading indicator with the empty text or the list, has the map
 * sorted and hands two parallel lists to ProcessAndDisplaySpecificHands. Rows come from
 * RowTemplate and look up their own opponent once their values are set. Rows are appended, so a
 * list has to be reset before a new answer for it arrives.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats.Dashboard;

public sealed partial class VanteloStats
{
    public StatsTab? LastHands;
    public StatsTab? BestWins;
    public StatsTab? WorstHands;

    /// <summary>Makes one hand row in a list; the panel's builder supplies it.</summary>
    public Func<ScrollList, VanteloStatsHandButtonManager>? RowTemplate;

    /// <summary>Shows the last-hands tab and asks for all three lists afresh.</summary>
    public void LoadSpecificHands()
    {
        LastHandsButtonClicked();
        // The reset comes before the requests, so this loop cannot wipe rows that an answer has
        // just added or clear the Answered flag it has set.
        foreach (var tab in Tabs())
        {
            tab.Answered = false;
            tab.Loading.Active = true;
            tab.Empty.Active = false;
            ResetListContent(tab.Content);
        }
        VanteloStatsService.GetLastHands(LastHandsListFetched);
        LoadBestWorstHands();
    }

    public void LoadBestWorstHands()
    {
        VanteloStatsService.GetBestWins(BestWinsListFetched);
        VanteloStatsService.GetWorstHands(WorstHandsListFetched);
    }

    public void LastHandsListFetched(Dictionary<string, TreeValue>? hands)
    {
        // Must run before ListFetched, because the sort there empties the map. Hands come newest
        // first and the scores are then reversed for the chart: timestamps 30, 10, 20 sort to 30,
        // 20, 10 and are drawn as 10, 20, 30. A null answer clears the chart.
        Chart?.Show(hands is null ? [] : HandOrder.HighestFirst(hands, HandIndexEntry.TimestampKey).Select(h => HandOrder.ValueOf(h.Hand, HandIndexEntry.ScoreKey)).Reverse().ToList());
        ListFetched(LastHands, hands, HandIndexEntry.TimestampKey, reverse: false);
    }

    public void BestWinsListFetched(Dictionary<string, TreeValue>? hands) => ListFetched(BestWins, hands, HandIndexEntry.ScoreKey, reverse: false);

    public void WorstHandsListFetched(Dictionary<string, TreeValue>? hands) => ListFetched(WorstHands, hands, HandIndexEntry.ScoreKey, reverse: true);

    /// <summary>Orders <paramref name="hands"/> by <paramref name="key"/>, highest first, and empties the map.</summary>
    public static void SortDictionaryByKey(Dictionary<string, TreeValue> hands, string key, out List<TreeValue> records, out List<string> handIds)
    {
        ArgumentNullException.ThrowIfNull(hands);
        var ordered = HandOrder.HighestFirst(hands, key);
        // HighestFirst has already built its own list, so emptying the caller's map loses none of
        // the ordered hands.
        hands.Clear();
        records = [.. ordered.Select(h => h.Hand)];
        handIds = [.. ordered.Select(h => h.Id)];
    }

    /// <summary>Builds a row per hand in <paramref name="content"/>, in the order given.</summary>
    public void ProcessAndDisplaySpecificHands(List<TreeValue> records, List<string> handIds, ScrollList content, GameState.VanteloStatsList list)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(handIds);
        if (RowTemplate is null)
        {
            return;
        }
        // One index walks both lists, so handIds[i] must name the hand in records[i]; the id is
        // needed below for the seat path.
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var timestamp = VanteloStatsService.Whole(record, HandIndexEntry.TimestampKey) ?? 0;
            var hole = HoleCards.FromTree(record.Child(HandIndexEntry.HoleKey));
            var score = VanteloStatsService.Number(record, HandIndexEntry.ScoreKey) ?? 0;
            var seat = VanteloStatsService.Text(record, HandIndexEntry.SeatKey);
            var row = RowTemplate(content);
            // Set before DisplayCards, which takes its sprites from Cards.
            row.Cards = Cards;
            row.Init(timestamp, VanteloStatsService.Whole(record, HandIndexEntry.TableSizeKey) ?? 0, VanteloStatsService.Whole(record, HandIndexEntry.StakesKey) ?? 0, score,
                VanteloStatsService.Text(record, HandIndexEntry.TxnIdKey), list);
            row.DisplayCards(hole?.C1, hole?.C2);
            row.GetOpponentDetails(seat is null ? null : TablePaths.HandSeatId(handIds[i], seat));
        }
    }

    public static void ResetListContent(ScrollList content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Clear();
    }

    private void ListFetched(StatsTab? tab, Dictionary<string, TreeValue>? hands, string key, bool reverse)
    {
        if (tab is null || !IsOpen)
        {
            return;
        }
        // The holder is left alone here: the answer may belong to a tab that is not the one shown.
        tab.Answered = true;
        tab.Loading.Active = false;
        if (hands is null || hands.Count == 0)
        {
            tab.Empty.Active = true;
            tab.Content.Active = false;
            return;
        }
        tab.Empty.Active = false;
        tab.Content.Active = true;
        SortDictionaryByKey(hands, key, out var records, out var ids);
        // Both lists are reversed together to keep ids and records paired; scores 5, 0, -8 become
        // -8, 0, 5.
        if (reverse)
        {
            records.Reverse();
            ids.Reverse();
        }
        ProcessAndDisplaySpecificHands(records, ids, tab.Content, tab.List);
    }

    private IEnumerable<StatsTab> Tabs()
    {
        foreach (var tab in new[] { LastHands, BestWins, WorstHands })
        {
            if (tab is not null)
            {
                yield return tab;
            }
        }
    }
}
