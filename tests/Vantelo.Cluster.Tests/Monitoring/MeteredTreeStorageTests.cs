using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Cluster.Monitoring;
using Vantelo.Cluster.Tree;

namespace Vantelo.Cluster.Tests.Monitoring;

public sealed class MeteredTreeStorageTests
{
    /// <summary>A member a wrapper left to the interface's default would not reach the store it wraps: a store that commits behind would then wait, or a store's own reads be bypassed.</summary>
    [Theory]
    [InlineData(typeof(MeteredTreeStorage))]
    [InlineData(typeof(SequencedTreeStorage))]
    public void The_meter_passes_every_member_of_the_store_on(Type wrapper)
    {
        var map = wrapper.GetInterfaceMap(typeof(ITreeStorage));
        var left = map.TargetMethods.Where(m => m.DeclaringType != wrapper).Select(m => m.Name).ToList();
        Assert.Empty(left);
    }
}
