using System.Reflection;
using System.Runtime.Loader;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Support;

/// <summary>
/// The test framework of a project whose engine classes run in lanes: each lane is an assembly load context of its
/// own, holding its own copy of the test assembly and of everything it loads from the test folder (the engine, the
/// framework, the game), so the engine binding, the singletons and every static of those copies belong to the lane.
/// A class runs whole in one lane, one class at a time per lane, the lanes side by side. Only xunit and the test
/// host are shared with the default context, so assertions and results cross unchanged.
/// </summary>
public sealed class LaneFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    private const string CollectionPrefix = SerialUnlessMarked.LanePrefix;

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new LaneExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class LaneExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new LaneAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class LaneAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        private readonly LanePool pool = new(testAssembly.Assembly.AssemblyPath);

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            if (!testCollection.DisplayName.StartsWith(CollectionPrefix, StringComparison.Ordinal))
                return await base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
            var lane = await pool.TakeAsync();
            try
            {
                // Type and assembly loads by name inside the lane (the test cases' own, and the code's) resolve to the lane's copies.
                using var scope = lane.EnterContextualReflection();
                var rebound = testCases.Select(Rebind).ToList();
                return await base.RunTestCollectionAsync(messageBus, rebound[0].TestMethod.TestClass.TestCollection, rebound, cancellationTokenSource);
            }
            finally
            {
                pool.Give(lane);
            }
        }

        /// <summary>The same test case over the lane's copy of its class: a round trip through xunit's own serialization.</summary>
        private static IXunitTestCase Rebind(IXunitTestCase testCase)
        {
            var copy = SerializationHelper.Deserialize<IXunitTestCase>(SerializationHelper.Serialize(testCase))
                ?? throw new InvalidOperationException($"Test case {testCase.DisplayName} did not load in its lane.");
            if (copy.TestMethod.TestClass.Class.ToRuntimeType() is not { } type || AssemblyLoadContext.GetLoadContext(type.Assembly) is not LaneContext)
                throw new InvalidOperationException($"Test case {testCase.DisplayName} loaded outside its lane.");
            return copy;
        }
    }

    /// <summary>The lanes of one run: at most <see cref="Size"/>, made when first needed, each lent to one class at a time.</summary>
    private sealed class LanePool(string testAssemblyPath)
    {
        // Every lane holds its own copy of the game's code and content caches: a few hundred megabytes each.
        private static readonly int Size = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);

        private readonly SemaphoreSlim free = new(Size, Size);
        private readonly Stack<LaneContext> idle = new();
        private int made;

        public async Task<LaneContext> TakeAsync()
        {
            await free.WaitAsync();
            lock (idle)
                return idle.Count > 0 ? idle.Pop() : new LaneContext(testAssemblyPath, ++made);
        }

        public void Give(LaneContext lane)
        {
            lock (idle)
                idle.Push(lane);
            free.Release();
        }
    }

    private sealed class LaneContext(string testAssemblyPath, int number) : AssemblyLoadContext("test lane " + number)
    {
        private readonly AssemblyDependencyResolver resolver = new(testAssemblyPath);

        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (Shared(assemblyName.Name ?? ""))
                return null;
            var path = resolver.ResolveAssemblyToPath(assemblyName);
            return path is null ? null : LoadFromAssemblyPath(path);
        }

        protected override IntPtr LoadUnmanagedDll(string unmanagedDllName) =>
            resolver.ResolveUnmanagedDllToPath(unmanagedDllName) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;

        // The runner's side: attributes, assertions and messages must be the very types the runner knows.
        private static bool Shared(string name) =>
            name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("Microsoft.TestPlatform", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.VisualStudio.TestPlatform", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.Testing.", StringComparison.Ordinal)
            || name.StartsWith("testhost", StringComparison.OrdinalIgnoreCase);
    }
}
