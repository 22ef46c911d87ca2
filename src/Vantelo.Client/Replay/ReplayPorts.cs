namespace Vantelo.Client.Replay;

/// <summary>The replay subsystem's process-wide hooks, put back together.</summary>
public static class ReplayPorts
{
    /// <summary>The hand-history writer, the Become-Pro hand list, dates in the device's zone.</summary>
    public static void Reset()
    {
        HandExportPort.Reset();
        ReviewHands.FetchProHandsList = ReviewHands.PracticeHands;
        ProHandButtonManager.LocalZone = TimeZoneInfo.Local;
    }
}
