namespace Vantelo.Client.HandHistory;

/// <summary>What saving one hand's file did.</summary>
/// <param name="Path">The file that holds the hand now.</param>
public sealed record HandFileWrite(HandFileOutcome Outcome, string Path);

/// <summary>How a hand's file came to be.</summary>
public enum HandFileOutcome
{
    /// <summary>A new file was written under the hand's name.</summary>
    Written,

    /// <summary>The same file was there already (an earlier export); nothing was written.</summary>
    AlreadyThere,

    /// <summary>A different file had the hand's name; it was kept and the hand written beside it under a numbered name.</summary>
    WrittenBeside,
}
