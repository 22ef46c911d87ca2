namespace Vantelo.Client.HandHistory;

/// <summary>A stored hand that cannot be written as a hand history: its log is incomplete or does not add up.</summary>
/// <remarks>Exporting stops for that hand rather than write a file that tells a different hand.</remarks>
public sealed class HandExportException : Exception
{
    public HandExportException(string reason)
        : base(reason)
    {
    }

    public HandExportException()
    {
    }

    public HandExportException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
