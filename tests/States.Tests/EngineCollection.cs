namespace States.Tests;

/// <summary>Tests that create an engine or touch the facade share process-wide state, so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
