using Tests.Support;
using Runtime;
using Veltrane;
using Veltrane.Platform;

namespace Game.Tests.Support;

using Core = Veltrane.Core;

/// <summary>
/// A bound headless engine over a content folder of its own whose packed configuration is the nodes the test gives,
/// with the facade started on the listed services only. <see cref="Restart"/> quits, stops the facade and starts a
/// new engine and facade on the same folders, as the next launch of the game would.
/// </summary>
internal sealed class FacadeRig : IDisposable
{
    // As packed: warnings and errors reach the engine log.
    private const string Logger = """
        "logger": { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private readonly Type[] services;

    /// <param name="nodes">The configuration's nodes as JSON members without the outer braces ("\"a\": {...}, ...").</param>
    /// <param name="clock">The engine's clock (a manual one for timed tests); the wall clock when null.</param>
    /// <param name="start">Whether to start the facade now (tests that set things up first call <see cref="Start"/>).</param>
    public FacadeRig(string nodes, Type[] services, TimeProvider? clock = null, bool start = true)
    {
        // The logger configurator first, so warnings reach the engine log as packed.
        this.services = services.Contains(typeof(Veltrane.FilteredLoggerConfigurator.ILoggerConfiguratorService))
            ? services
            : [typeof(Veltrane.FilteredLoggerConfigurator.ILoggerConfiguratorService), .. services];
        // The callback host drains what the platform stand-ins hand back from pool threads.
        if (!this.services.Contains(typeof(Veltrane.Engine.ICallbackHostService)))
            this.services = [.. this.services, typeof(Veltrane.Engine.ICallbackHostService)];
        Bound = new BoundEngine(folder =>
        {
            var content = Path.Combine(folder, "content");
            var core = Path.Combine(content, "Resources", "Core");
            Directory.CreateDirectory(Path.Combine(core, "BuildDefines"));
            if (!File.Exists(Path.Combine(core, "config.json")))
            {
                File.WriteAllText(Path.Combine(core, "config.json"), "{ " + (nodes.Trim().Length > 0 ? nodes + ", " : "") + Logger + " }");
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Core", "BuildDefines", "platformInfo.txt"), Path.Combine(core, "BuildDefines", "platformInfo.txt"));
                // The analytics vendor's credentials, so its client starts as packed.
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "DevToDevSDK.json"), Path.Combine(content, "Resources", "DevToDevSDK.json"));
            }
            return BoundEngine.Options(folder, contentRoot: content, clock: clock);
        });
        if (!start)
            return;
        try
        {
            Start();
        }
        catch
        {
            // A test whose constructor fails is never disposed: leave no facade running for the next one.
            Dispose();
            throw;
        }
    }

    public BoundEngine Bound { get; }

    public Engine Engine => Bound.Engine;

    public LogCapture Log => Bound.Log;

    public string PersistentPath => Engine.Storage.PersistentDataPath;

    /// <summary>How the last start ended: null while it runs.</summary>
    public bool? Started { get; private set; }

    /// <summary>Starts the facade (reading the packed configuration afresh) and waits for the start to end.</summary>
    public void Start()
    {
        Begin();
        Until(() => Started is not null, "the framework's start");
        Assert.True(Started, "The framework did not start: " + string.Join("\n", Log.Errors));
        if (services.Contains(typeof(Veltrane.Data.IDataService)) && Core.Data is { DefaultCloudContainerKey: { } cloud } data)
            Until(() => data.IsContainerInitialized(cloud), "the cloud container's load");
    }

    /// <summary>Starts the facade without waiting for it (a start that waits on the remote configuration).</summary>
    public void Begin()
    {
        Core.Config = null;
        ConfigTools.ResetConfigCache();
        Veltrane.Engine.Application.CacheRuntimeValues();
        global::Game.GameTypes.Register(Engine);
        Tarvik.CrossPromo.CrossPromoTypes.Register(Engine);
        Tarvik.Backend.BackendTypes.Register(Engine);
        Engine.Types.Register(services);
        Core.CoreInitializer.ServiceTypes = () => services;
        Started = null;
        Core.Initialize(success => Started = success);
    }

    /// <summary>Frames until the condition holds, bounded by <paramref name="within"/> (10 s unless told) of real time (work on other threads and a server may take a while).</summary>
    public void Until(Func<bool> condition, string what, TimeSpan? within = null)
    {
        var limit = within ?? TimeSpan.FromSeconds(10);
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < limit, $"{what} did not happen within {limit.TotalSeconds:0} s.");
            Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void Frames(int count) => Engine.RunFrames(count);

    public void Restart()
    {
        Stop();
        Bound.Start();
        Start();
    }

    public void Dispose()
    {
        Stop();
        Core.CoreInitializer.ServiceTypes = previousTypes;
        Core.Config = null;
        ConfigTools.ResetConfigCache();
        Bound.Dispose();
    }

    private void Stop()
    {
        if (Engine.IsDisposed)
            return;
        Engine.Application.Quit();
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        Engine.FramesUntil(() => stopped);
        Core.Host = null;
        Core.Data = null;
        Bound.Stop();
    }
}
