namespace Vantelo.Client.Platform.Store;

/// <summary>The listener's answer to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Done with: the store forgets it at once.</summary>
    Complete,

    /// <summary>Not yet credited: the store keeps it and delivers it again until it is confirmed.</summary>
    Pending,
}
