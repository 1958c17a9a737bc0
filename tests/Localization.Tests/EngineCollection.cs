namespace Localization.Tests;

/// <summary>Tests that create an engine or touch a static facade (Core, Log, the bidirectional engine's data) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
