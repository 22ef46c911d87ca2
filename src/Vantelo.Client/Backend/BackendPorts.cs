using Vantelo.Client.Platform.Database;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Push;

namespace Vantelo.Client.Backend;

/// <summary>The backend services the client reaches, wired by the app (embedded or network) or by a test.</summary>
public static class BackendPorts
{
    /// <summary>The backend's readiness check and database factory.</summary>
    public static IBackendApp? App { get; set; }

    /// <summary>Push messaging.</summary>
    public static IPushClient? Push { get; set; }

    /// <summary>The database, once <see cref="BackendManager.InitializeBackend"/> has pointed the backend at its address.</summary>
    public static IDatabase? Database { get; set; }

    /// <summary>The callable server functions.</summary>
    public static IFunctionsClient? Functions { get; set; }

    /// <summary>Forgets every port, for tests.</summary>
    public static void Reset()
    {
        App = null;
        Push = null;
        Database = null;
        Functions = null;
    }
}
