namespace Tests.Support;

/// <summary>Tests that create an engine or touch a static facade share process-wide state, so they never run in parallel.</summary>
[Xunit.CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
