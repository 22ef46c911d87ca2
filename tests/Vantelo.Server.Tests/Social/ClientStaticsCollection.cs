namespace Vantelo.Server.Tests.Social;

/// <summary>Tests that run the real client, whose state holders are process-wide: they run alone, one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientStaticsCollection
{
    public const string Name = "Client statics";
}
