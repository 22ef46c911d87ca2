using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.HandHistory;

/// <summary>Exports stored hands as hand-history files, as the viewing player saw them.</summary>
/// <remarks>
/// A file holds the viewer's own hole cards, the board and the cards shown at the showdown; every other hole card is
/// unknown, even where the record holds more. The review screen exports the hand it shows:
/// <code>
/// var export = HandHistoryExport.OfNlhHand(record, GameState.txn_id, GameState.playerID);
/// var saved = HandHistoryExport.Save(export, HandHistoryExport.Folder);
/// </code>
/// Both throw <see cref="HandExportException"/> for a record that is no complete hand of the viewer, and saving may
/// throw the file system's <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </remarks>
public static class HandHistoryExport
{
    public const string ConfigKey = "config";
    public const string PlayersKey = "players";
    public const string GamelogKey = "gamelog";
    public const string SeatKey = HandIndexEntry.SeatKey;
    public const string HoleKey = HandIndexEntry.HoleKey;
    public const string HandIdKey = "hand_id";
    public const string TableSizeKey = HandIndexEntry.TableSizeKey;
    public const string TimestampKey = HandIndexEntry.TimestampKey;

    /// <summary>Numbered names tried beside a different file before saving gives up.</summary>
    private const int MaxCopies = 100;

    /// <summary>The folder the review screen saves into: the app sets it at start; the default is "Vantelo hands" in the user's documents.</summary>
    public static string Folder { get; set; } = DefaultFolder();

    public static string DefaultFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return Path.Combine(documents.Length > 0 ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Vantelo hands");
    }

    /// <summary>A regular hand, <c>NLHHands/&lt;txnId&gt;</c>, as the player <paramref name="viewerUid"/> saw it.</summary>
    public static HandExport OfNlhHand(TreeValue? record, string txnId, string viewerUid)
    {
        ArgumentNullException.ThrowIfNull(txnId);
        ArgumentNullException.ThrowIfNull(viewerUid);
        var config = record?.Child(ConfigKey);
        var own = config?.Child(PlayersKey)?.Child(viewerUid);
        var seat = Text(own, SeatKey) ?? throw new HandExportException("the hand was not played by this player");
        var gamelog = record!.Child(GamelogKey);
        var facts = new HandFacts(
            Text(config, HandIdKey),
            (int)(Long(config, TableSizeKey) ?? 0),
            Long(config, TimestampKey) ?? LastTimestamp(gamelog),
            txnId);
        return Export(gamelog, seat, HoleCards.FromTree(own!.Child(HoleKey)), facts, HandHistoryFileName.NlhKind);
    }

    /// <summary>A play of a recorded pro hand, <c>ChalProHands/&lt;handId&gt;/&lt;uid&gt;</c>, by its player.</summary>
    /// <param name="tableSize">The table's size, when known from the player's index entry.</param>
    public static HandExport OfProHand(TreeValue? record, string handId, int tableSize = 0)
    {
        ArgumentNullException.ThrowIfNull(handId);
        var config = record?.Child(ConfigKey);
        var seat = Text(config, SeatKey) ?? throw new HandExportException("the record names no seat");
        var gamelog = record!.Child(GamelogKey);
        var facts = new HandFacts(handId, tableSize, LastTimestamp(gamelog), handId);
        return Export(gamelog, seat, HoleCards.FromTree(config!.Child(HoleKey)), facts, HandHistoryFileName.ProKind);
    }

    /// <summary>Writes the hand's file into <paramref name="folder"/>, never over a different file.</summary>
    /// <remarks>
    /// Exporting the same hand again finds its file and leaves it alone. A different file under the hand's name (one
    /// the player edited, say) is kept, and the hand goes beside it under a numbered name. Each file is written under
    /// a temporary name and then moved into place, so a file that exists is always complete.
    /// </remarks>
    public static HandFileWrite Save(HandExport export, string folder)
    {
        ArgumentNullException.ThrowIfNull(export);
        ArgumentNullException.ThrowIfNull(folder);
        var root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        for (var copy = 1; copy <= MaxCopies; copy++)
        {
            var path = Path.Combine(root, copy == 1 ? export.FileName : HandHistoryFileName.Numbered(export.FileName, copy));
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            {
                throw new HandExportException("the file name '" + export.FileName + "' leaves the folder");
            }
            if (File.Exists(path))
            {
                if (string.Equals(File.ReadAllText(path), export.Text, StringComparison.Ordinal))
                {
                    return new HandFileWrite(HandFileOutcome.AlreadyThere, path);
                }
                continue;
            }
            if (TryCreate(path, export.Text))
            {
                return new HandFileWrite(copy == 1 ? HandFileOutcome.Written : HandFileOutcome.WrittenBeside, path);
            }
        }
        throw new IOException("Every name for " + export.FileName + " is taken by another file");
    }

    private static HandExport Export(TreeValue? gamelog, string seat, HoleCards? hole, HandFacts facts, string kind)
    {
        var hand = PhhHandBuilder.Build(gamelog, seat, hole, facts);
        return new HandExport(hand, PhhWriter.Write(hand), HandHistoryFileName.For(kind, facts.RecordId, facts.Timestamp));
    }

    /// <summary>Writes a new file at <paramref name="path"/>; false when one appeared there meanwhile.</summary>
    private static bool TryCreate(string path, string text)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllText(temporary, text);
        try
        {
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
            return false;
        }
    }

    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } text ? text.Text : null;

    private static long? Long(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Long } number ? number.Long : null;

    private static long? LastTimestamp(TreeValue? gamelog) =>
        gamelog is { IsMap: true }
            ? gamelog.Children.Values.Select(m => Long(m, "timestamp")).Where(t => t is not null).DefaultIfEmpty(null).Max()
            : null;
}
