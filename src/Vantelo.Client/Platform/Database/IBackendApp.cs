namespace Vantelo.Client.Platform.Database;

/// <summary>The backend as a whole: its readiness check and the database at an address.</summary>
public interface IBackendApp
{
    /// <summary>Checks (and where it can, fixes) what the backend needs; the task ends on the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The database at <paramref name="url"/>.</summary>
    IDatabase GetDatabase(string url);

    /// <summary>The address of the server the backend is reached at, for messages; none when it runs in this process.</summary>
    string? ServerAddress => null;
}
