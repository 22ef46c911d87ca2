using Vantelo.Backend.Functions;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;

namespace Vantelo.Testing.Contracts;

/// <summary>What the accounts, files and functions contract needs from an adapter family over one backend.</summary>
public abstract class ServicesContractRig : MainThreadRig
{
    public abstract IAuthClient Auth { get; }

    public abstract IFunctionsClient Functions { get; }

    public abstract IFileStoreClient Files { get; }

    /// <summary>The backend's functions, to register what a test calls.</summary>
    public abstract FunctionRegistry Registry { get; }

    /// <summary>Closes the clients and opens new ones over the same backend and token folder, as a new start of the app does.</summary>
    public abstract void Restart();

    /// <summary>Drains the queue until <paramref name="task"/> has ended; returns it for inspection.</summary>
    public Task Ended(Task task) => Run(task);
}
