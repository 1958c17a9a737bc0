using System.Runtime.Loader;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests;

/// <summary>
/// A test class that says nothing never shares the process: without lanes it runs alone in the serial engine
/// collection; in a project on the lane framework it runs in a lane (a load context of its own) unless it is marked
/// process-wide. Parallel beside the default context is what a class claims, never the default.
/// </summary>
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

    [ProcessWide]
    private sealed class MarkedProcessWide;

    [Collection("Engine"), ProcessWide]
    private sealed class AlsoProcessWide;

    [Fact]
    public void Without_lanes_only_a_class_marked_parallel_safe_leaves_the_serial_engine_collection()
    {
        var assembly = typeof(TestCollectionTests).Assembly;
        var behavior = assembly.GetCustomAttributesData().Single(a => a.AttributeType == typeof(CollectionBehaviorAttribute));
        Assert.Equal(typeof(SerialUnlessMarked).FullName, behavior.ConstructorArguments[0].Value);

        var factory = new SerialUnlessMarked(new TestAssembly(new WithoutLanes(Reflector.Wrap(assembly))), new NullMessageSink());
        ITestCollection Of(Type type) => factory.Get(Reflector.Wrap(type));

        Assert.True(RunsAlone(Of(typeof(SaysNothing))));
        Assert.Same(Of(typeof(InTheEngineCollection)), Of(typeof(SaysNothing)));
        Assert.Same(Of(typeof(MarkedProcessWide)), Of(typeof(SaysNothing)));
        Assert.False(RunsAlone(Of(typeof(MarkedSafe))));
        Assert.NotSame(Of(typeof(MarkedSafe)), Of(typeof(AlsoMarkedSafe)));
    }

    [Fact]
    public void With_lanes_a_class_that_says_nothing_takes_a_lane_and_only_a_process_wide_one_runs_alone()
    {
        var assembly = typeof(TestCollectionTests).Assembly;
        var framework = assembly.GetCustomAttributesData().Single(a => a.AttributeType == typeof(TestFrameworkAttribute));
        Assert.Equal(typeof(LaneFramework).FullName, framework.ConstructorArguments[0].Value);

        var factory = new SerialUnlessMarked(new TestAssembly(Reflector.Wrap(assembly)), new NullMessageSink());
        ITestCollection Of(Type type) => factory.Get(Reflector.Wrap(type));

        foreach (var laned in new[] { typeof(SaysNothing), typeof(InTheEngineCollection) })
        {
            Assert.StartsWith(SerialUnlessMarked.LanePrefix, Of(laned).DisplayName);
            Assert.False(RunsAlone(Of(laned)));
        }
        Assert.NotSame(Of(typeof(SaysNothing)), Of(typeof(InTheEngineCollection)));
        Assert.True(RunsAlone(Of(typeof(MarkedProcessWide))));
        Assert.Same(Of(typeof(MarkedProcessWide)), Of(typeof(AlsoProcessWide)));
        Assert.DoesNotContain(SerialUnlessMarked.LanePrefix, Of(typeof(MarkedSafe)).DisplayName);
        Assert.False(RunsAlone(Of(typeof(MarkedSafe))));
    }

    private static bool RunsAlone(ITestCollection collection) =>
        collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).Single()
            .GetNamedArgument<bool>("DisableParallelization") == true;

    /// <summary>The same assembly as a project that does not run on the lane framework sees it.</summary>
    private sealed class WithoutLanes(IAssemblyInfo assembly) : LongLivedMarshalByRefObject, IAssemblyInfo
    {
        public string AssemblyPath => assembly.AssemblyPath;

        public string Name => assembly.Name;

        public IEnumerable<IAttributeInfo> GetCustomAttributes(string assemblyQualifiedAttributeTypeName) =>
            assemblyQualifiedAttributeTypeName.StartsWith(typeof(TestFrameworkAttribute).FullName + ",", StringComparison.Ordinal)
                ? []
                : assembly.GetCustomAttributes(assemblyQualifiedAttributeTypeName);

        public ITypeInfo GetType(string typeName) => assembly.GetType(typeName);

        public IEnumerable<ITypeInfo> GetTypes(bool includePrivateTypes) => assembly.GetTypes(includePrivateTypes);
    }
}

/// <summary>
/// A lane class runs on its own copies of the engine's assemblies, so the engine and every static it holds are the
/// lane's: were lanes to run in the default context side by side, two engines would meet in one process.
/// </summary>
public sealed class LaneIsolationTests
{
    [Fact]
    public void A_lane_class_and_the_engine_it_drives_load_in_a_context_of_their_own()
    {
        var lane = AssemblyLoadContext.GetLoadContext(typeof(LaneIsolationTests).Assembly);
        Assert.NotSame(AssemblyLoadContext.Default, lane);
        Assert.Same(lane, AssemblyLoadContext.GetLoadContext(typeof(Engine).Assembly));
        Assert.Same(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(typeof(Assert).Assembly));
    }
}
