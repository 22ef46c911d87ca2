using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Cluster.Monitoring;

namespace Vantelo.Cluster.Tests.Monitoring;

public sealed class MeteredTreeStorageTests
{
    /// <summary>A member the meter left to the interface's default would not reach the store it wraps: a store that commits behind would then wait, or a store's own reads be bypassed.</summary>
    [Fact]
    public void The_meter_passes_every_member_of_the_store_on()
    {
        var map = typeof(MeteredTreeStorage).GetInterfaceMap(typeof(ITreeStorage));
        var left = map.TargetMethods.Where(m => m.DeclaringType != typeof(MeteredTreeStorage)).Select(m => m.Name).ToList();
        Assert.Empty(left);
    }
}
