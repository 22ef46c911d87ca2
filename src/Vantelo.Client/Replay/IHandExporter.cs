namespace Vantelo.Client.Replay;

/// <summary>Writes one stored hand out as a hand-history file.</summary>
public interface IHandExporter
{
    /// <summary>Exports <paramref name="hand"/>; calls <paramref name="done"/> with where it was written, or <paramref name="failed"/> with a message for the player.</summary>
    void ExportHand(HandToExport hand, Action<string> done, Action<string> failed);
}
