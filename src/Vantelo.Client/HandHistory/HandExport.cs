namespace Vantelo.Client.HandHistory;

/// <summary>One stored hand ready to be written: the hand, the file's text and a file name safe in any folder.</summary>
public sealed record HandExport(PhhHand Hand, string Text, string FileName);
