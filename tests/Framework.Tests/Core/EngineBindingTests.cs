/*
 * Checks how the framework's static entry points attach to an engine through EngineBinding: what
 * they reach while bound, how they fail while unbound, and who owns the binding after a restart.
 * BoundEngine supplies a bound engine and is disposed at the end of each test that makes one. The
 * binding is shared by the whole process, so the class sits in the "Engine" collection, whose
 * tests do not run in parallel with each other.
 */
using Runtime.Logging;
using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Platform;
using Veltrane.ServerTime;
using Veltrane.Utility;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class EngineBindingTests
{
    [Fact]
    public void Bound_to_an_engine_the_framework_logs_into_it_and_resolves_through_its_registry()
    {
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        var entries = new List<LogEntry>();
        engine.Log.Logged += entries.Add;

        Log.Error("framework error");

        Assert.Contains(entries, e => e.Type == LogType.Error && e.Message == "framework error");
        Assert.True(Log.IsCreated);
        Assert.True(engine.Types.IsAdmitted(typeof(SmartProperty<int>)));
        Assert.Same(engine.Types, ReflectionUtility.Registry);
        Assert.Equal(typeof(LoggerConfiguratorService), ReflectionUtility.GetType("Veltrane.FilteredLoggerConfigurator.LoggerConfiguratorService"));
        // The file is written by the framework's directory name and looked up under the engine's
        // own storage path, which shows that both mean the same folder.
        Assert.True(FileUtility.WriteTextFile("bound.txt", "x", TargetDirectory.PersistentDataPath));
        Assert.True(File.Exists(Path.Combine(engine.Storage.PersistentDataPath, "bound.txt")));
        Assert.Same(engine.Clock, Performance.TimeProvider);
    }

    /// <summary>
    /// Each use is wrapped in a delegate, so reading the test data touches nothing; the call runs
    /// only after the test has released the binding.
    /// </summary>
    public static TheoryData<string, Action> Unbound => new()
    {
        { "files", () => FileUtility.WriteTextFile("x.txt", "x", TargetDirectory.PersistentDataPath) },
        { "configuration", () => ConfigTools.LoadConfig() },
        { "preferences", () => ConfigTools.DeleteLastConfigPatch() },
        { "type lookup", () => ReflectionUtility.GetType("Veltrane.Core") },
        { "log", () => EngineConsole.Error("lost") },
        { "clock", () => Performance.StartExecution("unbound") },
        { "span source", () => _ = new TickCount() },
        { "random", () => new List<int> { 1, 2, 3 }.Shuffle() },
        { "facade start", () => Veltrane.Core.Initialize() },
    };

    [Theory]
    [MemberData(nameof(Unbound))]
    public void Before_the_binding_framework_code_fails_with_what_to_call(string what, Action use)
    {
        // An engine bound elsewhere in the process would let the calls succeed, so it is released
        // first.
        if (EngineBinding.IsBound)
            EngineBinding.Release(EngineBinding.Engine);

        // Assert.Throws takes this exact type only; an ObjectDisposedException, though derived
        // from it, would fail the test.
        var error = Assert.Throws<InvalidOperationException>(use);

        // Assert.True is used for its message, which names the failing case along with the text
        // received.
        Assert.True(error.Message == EngineBinding.NotBoundMessage, what + ": " + error.Message);
        Assert.Equal("The framework is not bound to an engine: call EngineBinding.UseEngine(engine) first.", EngineBinding.NotBoundMessage);
    }

    [Fact]
    public void A_new_engine_takes_over_the_binding_and_releasing_the_old_one_leaves_it()
    {
        using var bound = new BoundEngine();
        var first = bound.Engine;

        var second = bound.Restart();
        // The second engine already holds the binding here, so releasing the first must do
        // nothing. If Release ignored its argument, the lookups below would find no engine.
        EngineBinding.Release(first);

        Assert.NotSame(first, second);
        Assert.Same(second, EngineBinding.Engine);
        Assert.Same(second.Types, ReflectionUtility.Registry);
        Assert.Same(second.Clock, Performance.TimeProvider);
    }

    [Fact]
    public void The_logger_configurator_service_starts_and_stops_at_once()
    {
        using var bound = new BoundEngine();
        ICoreServiceBase service = new LoggerConfiguratorService();

        service.Initialize();
        Assert.True(service.IsInitialized);
        service.Deinitialize();
        Assert.False(service.IsInitialized);
    }
}
