using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The shared database contract, run against the in-process adapter over a database that keeps almost nothing in memory.</summary>
public sealed class InProcessEvictingDatabaseContractTests : DatabaseContract
{
    protected override DatabaseContractRig CreateRig() => new InProcessDatabaseRig(TreeDbHarness.EvictingEverything);
}
