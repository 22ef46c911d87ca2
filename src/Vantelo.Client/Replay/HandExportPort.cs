namespace Vantelo.Client.Replay;

/// <summary>Where the review screen's Export button hands a stored hand: the hand-history writer, or a stand-in of a test.</summary>
/// <remarks>With no exporter the button is not shown.</remarks>
public static class HandExportPort
{
    public static IHandExporter? Exporter { get; set; } = new PhhHandExporter();

    /// <summary>Back to the hand-history writer.</summary>
    public static void Reset() => Exporter = new PhhHandExporter();
}
