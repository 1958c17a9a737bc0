namespace GameFramework.Tests.Support;

/// <summary>Tests that create an engine or touch a static facade share them, so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
