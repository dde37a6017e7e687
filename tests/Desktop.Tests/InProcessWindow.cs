namespace Desktop.Tests;

/// <summary>One window at a time in this process: these run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    public const string Name = "window in the test process";
}
