namespace Vantelo.Client.Replay;

/// <summary>Where the review screen's Export button hands a stored hand; the hand-history writer sets it at start.</summary>
/// <remarks>With no exporter set the button is not shown.</remarks>
public static class HandExportPort
{
    public static IHandExporter? Exporter { get; set; }

    /// <summary>Back to no exporter, for tests.</summary>
    public static void Reset() => Exporter = null;
}
