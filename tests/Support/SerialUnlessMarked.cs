using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Support;

/// <summary>
/// Marks a test class that touches no process-wide state (no engine binding, static service, static cache,
/// environment variable, current directory, fixed port or shared temporary path), so it may run beside others.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ParallelSafeAttribute : Attribute;

/// <summary>
/// Marks a test class that touches what the whole process shares beyond the statics of its assemblies (environment
/// variables, the current directory, the console, fixed ports or paths, the window): it runs alone in the serial
/// "Engine" collection, after every other class, as all classes did before lanes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ProcessWideAttribute : Attribute;

/// <summary>
/// Puts every test class in the serial "Engine" collection unless it names a collection of its own or is marked
/// <see cref="ParallelSafeAttribute"/>; a marked class gets a collection of its own and runs in parallel. A new class
/// that says nothing is therefore serial, which is always safe. In a project that runs on the lane framework
/// (tests/Support/Lanes.cs), a class of the serial collection runs instead in a lane, serially with the other classes
/// of its lane and beside the other lanes, unless it is marked <see cref="ProcessWideAttribute"/>.
/// </summary>
public sealed class SerialUnlessMarked : IXunitTestCollectionFactory
{
    private const string Serial = "Engine";

    /// <summary>The prefix of a lane class's own collection.</summary>
    public const string LanePrefix = "Engine lane: ";

    private readonly ITestAssembly assembly;
    private readonly bool laned;
    private readonly Dictionary<string, ITypeInfo> definitions;
    private readonly ConcurrentDictionary<string, ITestCollection> collections = new();

    public SerialUnlessMarked(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        assembly = testAssembly;
        laned = testAssembly.Assembly.GetCustomAttributes(typeof(Xunit.TestFrameworkAttribute))
            .Any(a => a.GetConstructorArguments().FirstOrDefault() as string == "Tests.Support.LaneFramework");
        definitions = TestCollectionFactoryHelper.GetTestCollectionDefinitions(testAssembly.Assembly, diagnosticMessageSink);
        // Without its definition the serial collection would run in parallel like any other.
        if (!definitions.ContainsKey(Serial))
            throw new InvalidOperationException($"{testAssembly.Assembly.Name} has no \"{Serial}\" collection definition; it must compile tests/Support/EngineCollection.cs.");
    }

    public string DisplayName => "serial unless marked parallel-safe";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).SingleOrDefault();
        string name;
        if (named is not null)
            name = (string)named.GetConstructorArguments().First();
        else if (testClass.GetCustomAttributes(typeof(ParallelSafeAttribute)).Any())
            name = "Test collection for " + testClass.Name;
        else
            name = Serial;
        if (name == Serial && laned && !testClass.GetCustomAttributes(typeof(ProcessWideAttribute)).Any())
            return collections.GetOrAdd(LanePrefix + testClass.Name, n => new TestCollection(assembly, null, n));
        return collections.GetOrAdd(name, n => new TestCollection(assembly, definitions.GetValueOrDefault(n), n));
    }
}
