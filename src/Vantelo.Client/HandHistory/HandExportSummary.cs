namespace Vantelo.Client.HandHistory;

/// <summary>What an export of a player's hands did: how many files it wrote or found, and which hands it skipped and why.</summary>
public sealed class HandExportSummary(string folder)
{
    private readonly List<(string Hand, string Reason)> skipped = [];

    /// <summary>The folder the files are in, as a full path.</summary>
    public string Folder { get; } = folder;

    public int Written { get; private set; }

    /// <summary>Hands whose file from an earlier export was there already.</summary>
    public int AlreadyThere { get; private set; }

    /// <summary>Hands written under a numbered name because a different file had theirs.</summary>
    public int WrittenBeside { get; private set; }

    public IReadOnlyList<(string Hand, string Reason)> Skipped => skipped;

    /// <summary>Every hand found in the player's indexes.</summary>
    public int Total => Written + AlreadyThere + WrittenBeside + skipped.Count;

    internal void Count(HandFileOutcome outcome)
    {
        switch (outcome)
        {
            case HandFileOutcome.Written:
                Written++;
                break;
            case HandFileOutcome.AlreadyThere:
                AlreadyThere++;
                break;
            default:
                WrittenBeside++;
                break;
        }
    }

    internal void Skip(string hand, string reason) => skipped.Add((hand, reason));
}
