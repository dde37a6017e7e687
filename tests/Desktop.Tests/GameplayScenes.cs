namespace Desktop.Tests;

/// <summary>
/// Tests that load the gameplay scene on a headless host: its story managers are static instances,
/// so two such scenes at once would take each other's place. These run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameplayScenes
{
    public const string Name = "gameplay scenes in the test process";
}
