using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The shared accounts, files and functions contract, run against the in-process adapters.</summary>
public sealed class InProcessServicesContractTests : ServicesContract
{
    protected override ServicesContractRig CreateRig() => new InProcessServicesRig();
}
