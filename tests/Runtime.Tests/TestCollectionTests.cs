using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests;

/// <summary>A test class that says nothing must run alone: parallel is what a class claims, never the default.</summary>
[ParallelSafe]
public sealed class TestCollectionTests
{
    private sealed class SaysNothing;

    [ParallelSafe]
    private sealed class MarkedSafe;

    [ParallelSafe]
    private sealed class AlsoMarkedSafe;

    [Collection("Engine")]
    private sealed class InTheEngineCollection;

    [Fact]
    public void Only_a_class_marked_parallel_safe_leaves_the_serial_engine_collection()
    {
        var assembly = typeof(TestCollectionTests).Assembly;
        var behavior = assembly.GetCustomAttributesData().Single(a => a.AttributeType == typeof(CollectionBehaviorAttribute));
        Assert.Equal(typeof(SerialUnlessMarked).FullName, behavior.ConstructorArguments[0].Value);

        var factory = new SerialUnlessMarked(new TestAssembly(Reflector.Wrap(assembly)), new NullMessageSink());
        ITestCollection Of(Type type) => factory.Get(Reflector.Wrap(type));

        Assert.True(RunsAlone(Of(typeof(SaysNothing))));
        Assert.Same(Of(typeof(InTheEngineCollection)), Of(typeof(SaysNothing)));
        Assert.False(RunsAlone(Of(typeof(MarkedSafe))));
        Assert.NotSame(Of(typeof(MarkedSafe)), Of(typeof(AlsoMarkedSafe)));
    }

    private static bool RunsAlone(ITestCollection collection) =>
        collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).Single()
            .GetNamedArgument<bool>("DisableParallelization") == true;
}
