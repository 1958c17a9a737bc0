namespace Audio.Tests;

/// <summary>Tests that create an engine share the ambient current engine, so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
