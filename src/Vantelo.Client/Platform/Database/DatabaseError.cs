namespace Vantelo.Client.Platform.Database;

/// <summary>The backend's reason for refusing or failing an operation.</summary>
public sealed record DatabaseError(string Message)
{
    /// <summary>The access rules refused the operation.</summary>
    public const string PermissionDenied = "Permission denied";
}
