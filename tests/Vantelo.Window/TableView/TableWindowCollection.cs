namespace Vantelo.Window.TableView;

/// <summary>One window at a time: the windowing library keeps a single process-wide window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TableWindowCollection
{
    public const string Name = "Window";
}
