namespace Aquila.Platform.Tests;

/// <summary>Tests that change process-wide state (environment variables) run in this collection, never beside others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
