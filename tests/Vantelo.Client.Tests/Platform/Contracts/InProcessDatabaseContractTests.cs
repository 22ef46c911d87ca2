using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The shared database contract, run against the in-process adapter.</summary>
public sealed class InProcessDatabaseContractTests : DatabaseContract
{
    protected override DatabaseContractRig CreateRig() => new InProcessDatabaseRig();
}
