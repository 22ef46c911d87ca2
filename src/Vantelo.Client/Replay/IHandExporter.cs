using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>Writes one stored hand out as a hand-history file.</summary>
public interface IHandExporter
{
    /// <summary>Exports <paramref name="handRecord"/> as the player <paramref name="playerId"/> may see it.</summary>
    /// <param name="handRecord">The record as read: a regular hand (<c>NLHHands/&lt;txn&gt;</c>) or one play of a pro hand.</param>
    /// <param name="txnId">The regular hand's transaction id; none for a pro hand.</param>
    /// <param name="done">Called on the main thread with where the file was written.</param>
    /// <param name="failed">Called on the main thread with a message for the player.</param>
    void ExportHand(TreeValue handRecord, string? txnId, string playerId, Action<string> done, Action<string> failed);
}
