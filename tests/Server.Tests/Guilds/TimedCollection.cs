namespace Server.Tests.Guilds;

/// <summary>Tests that bound how long the server takes to deliver run alone: beside them the other tests of this
/// process would share the thread pool and the CPU, and their work would be counted as the server's delay.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedCollection
{
    public const string Name = "Timed";
}
