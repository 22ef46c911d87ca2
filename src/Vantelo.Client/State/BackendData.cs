using Vantelo.Client.Backend;

namespace Vantelo.Client.State;

/// <summary>The process-wide backend holder: the one backend initialiser and whether the backend is ready.</summary>
public static class BackendData
{
    /// <summary>The backend initialiser, created at app start and kept for the life of the process.</summary>
    public static BackendManager? backendManager;

    /// <summary>The backend is ready; goes from false to true once.</summary>
    public static bool BackendIsInitialized;

    /// <summary>Back to the initial values (none, false), for tests.</summary>
    public static void Reset()
    {
        backendManager = null;
        BackendIsInitialized = false;
    }
}
