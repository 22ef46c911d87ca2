using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>A stored hand on the review screen, as the export needs it.</summary>
/// <param name="Record">The record as read: a regular hand (<c>NLHHands/&lt;txn&gt;</c>) or one play of a pro hand.</param>
/// <param name="TxnId">The regular hand's transaction id; none for a pro hand.</param>
/// <param name="ProHandId">The pro hand's id; none for a regular hand.</param>
public sealed record HandToExport(TreeValue Record, string PlayerId, string? TxnId, string? ProHandId, long TableSize);
