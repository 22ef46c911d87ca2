namespace Vantelo.Client.Replay;

/// <summary>The replay subsystem's process-wide hooks, put back together.</summary>
public static class ReplayPorts
{
    /// <summary>No exporter, no pro-hand list, dates in the device's zone.</summary>
    public static void Reset()
    {
        HandExportPort.Reset();
        ReviewHands.FetchProHandsList = null;
        ProHandButtonManager.LocalZone = TimeZoneInfo.Local;
    }
}
