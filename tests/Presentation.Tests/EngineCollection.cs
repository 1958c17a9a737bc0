namespace Presentation.Tests;

/// <summary>Tests that create an engine or touch the framework's static facade run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
