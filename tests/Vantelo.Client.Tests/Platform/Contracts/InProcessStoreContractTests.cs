using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The shared purchase-store contract, run against the in-process adapters.</summary>
public sealed class InProcessStoreContractTests : StoreContract
{
    protected override StoreContractRig CreateRig() => new InProcessStoreRig();
}
