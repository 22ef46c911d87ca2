using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.HandHistory;

/// <summary>Exports every stored hand of one player into a folder: his regular hands, then his plays of pro hands.</summary>
/// <remarks>
/// The player's two hand indexes are read page by page with ordered, limited queries, and then each hand's record on
/// its own, so no location is ever read whole. A hand that cannot be read or exported is skipped with its reason; the
/// others go on. Files are saved by <see cref="HandHistoryExport.Save"/>, so running the export again writes only the
/// hands played since.
/// </remarks>
public sealed class PlayerHandsExport
{
    /// <summary>Index entries read per query.</summary>
    public const int DefaultPageSize = 100;

    public const string NoRecordReason = "its record could not be read";
    public const string NoTxnReason = "its index entry names no stored hand";

    private readonly IDatabase database;
    private readonly string uid;
    private readonly string folder;
    private readonly int pageSize;

    public PlayerHandsExport(IDatabase database, string uid, string folder, int pageSize = DefaultPageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 1);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(uid);
        ArgumentNullException.ThrowIfNull(folder);
        this.database = database;
        this.uid = uid;
        this.folder = folder;
        this.pageSize = pageSize;
    }

    /// <summary>Told how many hands are done of how many, once the indexes are read and after each hand.</summary>
    public event Action<int, int>? Progress;

    public async Task<HandExportSummary> RunAsync()
    {
        if (!TreeKey.IsValid(uid, out _))
        {
            throw new ArgumentException("'" + uid + "' is no player id", nameof(uid));
        }
        var hands = new List<IndexedHand>();
        await PageAsync(database.GetReference(PlayerPaths.Hands(uid)).OrderByChild(HandIndexEntry.TimestampKey), HandIndexEntry.TimestampKey, (key, entry) =>
            hands.Add(new IndexedHand(HandHistoryFileName.NlhKind, key, Text(entry, HandIndexEntry.TxnIdKey), 0))).ConfigureAwait(false);
        await PageAsync(database.GetReference(ChallengePaths.PlayerProHands(uid)).OrderByKey(), null, (key, entry) =>
            hands.Add(new IndexedHand(HandHistoryFileName.ProKind, key, key, (int)(entry?.Child(ProHandIndexEntry.TableSizeKey) is { Kind: TreeKind.Long } size ? size.Long : 0)))).ConfigureAwait(false);

        var summary = new HandExportSummary(Path.GetFullPath(folder));
        Progress?.Invoke(0, hands.Count);
        for (var i = 0; i < hands.Count; i++)
        {
            await ExportAsync(hands[i], summary).ConfigureAwait(false);
            Progress?.Invoke(i + 1, hands.Count);
        }
        return summary;
    }

    private async Task ExportAsync(IndexedHand hand, HandExportSummary summary)
    {
        if (hand.RecordKey is not { } record || !TreeKey.IsValid(record, out _))
        {
            summary.Skip(hand.IndexKey, NoTxnReason);
            return;
        }
        var nlh = hand.Kind == HandHistoryFileName.NlhKind;
        IDataSnapshot snapshot;
        try
        {
            snapshot = await database.GetReference(nlh ? TablePaths.NlhHand(record) : ChallengePaths.ProHand(record, uid)).GetValueAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DatabaseException or InvalidOperationException)
        {
            summary.Skip(hand.IndexKey, NoRecordReason + ": " + e.Message);
            return;
        }
        if (!snapshot.Exists)
        {
            summary.Skip(hand.IndexKey, NoRecordReason);
            return;
        }
        try
        {
            var export = nlh ? HandHistoryExport.OfNlhHand(snapshot.Value, record, uid) : HandHistoryExport.OfProHand(snapshot.Value, record, hand.TableSize);
            summary.Count(HandHistoryExport.Save(export, folder).Outcome);
        }
        catch (HandExportException e)
        {
            summary.Skip(hand.IndexKey, e.Message);
        }
    }

    /// <summary>Walks an ordered location page by page: each page starts at the last entry of the one before, which it then leaves out.</summary>
    /// <param name="orderKey">The child the query orders by; none orders by key.</param>
    private async Task PageAsync(IQuery ordered, string? orderKey, Action<string, TreeValue?> each)
    {
        string? lastKey = null;
        TreeValue? lastValue = null;
        // A page that brings back a key already seen would only go round again.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            var query = lastKey is null
                ? ordered.LimitToFirst(pageSize)
                : (orderKey is null ? ordered.StartAt(TreeValue.Of(lastKey)) : ordered.StartAt(lastValue, lastKey)).LimitToFirst(pageSize + 1);
            var page = await query.GetValueAsync().ConfigureAwait(false);
            var fresh = 0;
            foreach (var row in page.Children)
            {
                if (row.Key is not { } key || !seen.Add(key))
                {
                    continue;
                }
                each(key, row.Value);
                lastKey = key;
                lastValue = orderKey is null ? null : row.Value?.Child(orderKey);
                fresh++;
            }
            if (fresh < pageSize)
            {
                return;
            }
        }
    }

    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } text ? text.Text : null;

    /// <summary>One hand found in an index: its kind, the index key, the key of its record and the table size if known.</summary>
    private sealed record IndexedHand(string Kind, string IndexKey, string? RecordKey, int TableSize);
}
