namespace Vantelo.Client.HandHistory;

/// <summary>What a stored record tells about its hand besides the gamelog: the deal, the table size, when it ended and the record's key.</summary>
public sealed record HandFacts(string? HandId, int TableSize, long? Timestamp, string RecordId);
