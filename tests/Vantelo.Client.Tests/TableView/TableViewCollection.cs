namespace Vantelo.Client.Tests.TableView;

/// <summary>Table view tests share the process-wide readers of the game state, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TableViewCollection
{
    public const string Name = "TableView";
}
