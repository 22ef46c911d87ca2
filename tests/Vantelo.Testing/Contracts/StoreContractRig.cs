using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Store;

namespace Vantelo.Testing.Contracts;

/// <summary>What the store contract needs from an adapter family over one backend with the store's functions.</summary>
public abstract class StoreContractRig : MainThreadRig
{
    /// <summary>The store's confirmation, shared by every start of the rig.</summary>
    public FixedStorePurchaseDialog Dialog { get; } = new() { Buys = true };

    public abstract IAuthClient Auth { get; }

    public abstract IFunctionsClient Functions { get; }

    public abstract IStoreClient Store { get; }

    /// <summary>Closes the clients and opens new ones over the same backend and token folder, as a new start of the app does.</summary>
    public abstract void Restart();
}
