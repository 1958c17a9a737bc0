using Runtime.Logging;
using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class EngineBindingTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose()
    {
        Performance.TimeProvider = TimeProvider.System;
        env.Dispose();
    }

    [Fact]
    public void Bound_to_an_engine_the_framework_logs_into_it_and_resolves_through_its_registry()
    {
        using var engine = new Runtime.Engine(new Runtime.EngineOptions
        {
            PersistentDataRoot = Path.Combine(env.Folder, "engine-persistent"),
            TemporaryCacheRoot = Path.Combine(env.Folder, "engine-cache"),
        });
        var entries = new List<LogEntry>();
        engine.Log.Logged += entries.Add;

        EngineBinding.UseEngine(engine);
        Log.Error("framework error");

        Assert.Contains(entries, e => e.Type == LogType.Error && e.Message == "framework error");
        Assert.True(Log.IsCreated);
        Assert.True(engine.Types.IsAdmitted(typeof(SmartProperty<int>)));
        Assert.Same(engine.Types, ReflectionUtility.Registry);
        Assert.Equal(typeof(LoggerConfiguratorService), ReflectionUtility.GetType("Veltrane.FilteredLoggerConfigurator.LoggerConfiguratorService"));
        Assert.True(FileUtility.WriteTextFile("bound.txt", "x", TargetDirectory.PersistentDataPath));
        Assert.True(File.Exists(Path.Combine(engine.Storage.PersistentDataPath, "bound.txt")));
    }

    [Fact]
    public void The_logger_configurator_service_starts_and_stops_at_once()
    {
        ICoreServiceBase service = new LoggerConfiguratorService();

        service.Initialize();
        Assert.True(service.IsInitialized);
        service.Deinitialize();
        Assert.False(service.IsInitialized);
    }
}
