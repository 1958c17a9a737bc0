using Tests.Support;
using Project;
using Runtime;
using Runtime.Scenes;
using Tarvik.Backend;
using Veltrane;
using Veltrane.Data;
using Veltrane.Engine;

namespace Game.Tests.Support;

using Core = Veltrane.Core;

/// <summary>
/// A headless engine over a content folder of its own (a configuration of the nodes a test gives, the data node
/// with its local and cloud containers, and files copied from the repository's content), the facade started with
/// the callback host, the data service and the services a test names. <see cref="Restart"/> quits and starts a new
/// run on the same folders, as a player coming back.
/// </summary>
public sealed class GameRig : IDisposable
{
    /// <summary>The packed configuration's data containers: "Local" and "Cloud" (kept on the device until the cloud save).</summary>
    public const string DataNode = """
        "data": { "defaultCloudDataContainerKey": "Cloud", "dataContainers": [
          { "key": "Local", "uniqueDataIdentifier": "0", "savingMode": "Minimal", "dataContainerDefinitionHistory": [
            { "providerTypeName": "Veltrane.Data.PlayerPrefsDataProvider", "formatterTypeName": "Veltrane.Data.StringContainerToDictionaryProviderFormatter",
              "dataSerializerTypeName": "Veltrane.Data.Serialization.BinaryDataSerializer", "enableProfileSupport": true } ] },
          { "key": "Cloud", "uniqueDataIdentifier": "1", "savingMode": "Minimal", "dataContainerDefinitionHistory": [
            { "providerTypeName": "Veltrane.Data.PlayerPrefsDataProvider", "formatterTypeName": "Veltrane.Data.StringContainerToDictionaryProviderFormatter",
              "dataSerializerTypeName": "Veltrane.Data.Serialization.BinaryDataSerializer", "enableProfileSupport": true } ] } ] }
        """;

    // As packed: warnings and errors reach the engine log.
    private const string Logger = """
        "logger": { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private readonly Type[] services;
    private readonly Action<Engine>? beforeStart;

    /// <param name="nodes">Configuration nodes as JSON members ("\"key\": {...}"), comma-separated; empty for none.</param>
    /// <param name="services">The services to start besides the callback host, the data service and trusted time.</param>
    /// <param name="copy">Content paths (files or folders) copied from the repository's content folder.</param>
    /// <param name="beforeStart">Runs on each new engine before the framework starts (fakes, registrations).</param>
    /// <param name="content">Writes further files into the content folder (its path) before the first start.</param>
    /// <param name="clock">The engine's clock (a manual one for tests of timed work); the wall clock when null.</param>
    /// <param name="device">The device model and memory (megabytes) the engine reports; null for the machine's.</param>
    public GameRig(string nodes, Type[] services, string[]? copy = null, Action<Engine>? beforeStart = null, bool withData = true, Action<string>? content = null,
        TimeProvider? clock = null, (string? Model, int? Memory)? device = null, int seed = 0, int screenWidth = 1280, int screenHeight = 720)
    {
        this.services = withData
            ? [typeof(ICallbackHostService), typeof(IDataService), typeof(Veltrane.ServerTime.ServerDateTimeService), .. services]
            : [typeof(ICallbackHostService), .. services];
        this.beforeStart = beforeStart;
        Bound = new BoundEngine(folder => BoundEngine.Options(folder, contentRoot: Prepare(folder, nodes, copy ?? [], content), clock: clock, seed: seed,
            deviceModel: device?.Model, systemMemorySize: device?.Memory, screenWidth: screenWidth, screenHeight: screenHeight));
        try
        {
            Start();
        }
        catch
        {
            // A start that fails must not leave its engine running into the next test.
            Dispose();
            throw;
        }
    }

    public BoundEngine Bound { get; }

    public Engine Engine => Bound.Engine;

    public LogCapture Log => Bound.Log;

    public static string Content(string folder) => Path.Combine(folder, "content");

    public void Frames(int count = 1, float dt = 1f / 60f) => Engine.RunFrames(count, dt);

    /// <summary>
    /// Runs frames until the condition holds (at most 30 s of real time, for work off the main thread: a loaded
    /// machine's server calls and workers took more than 10). With
    /// <paramref name="paced"/> each frame also lasts its 1/60 s of wall time, so the engine's clock keeps up with
    /// real network exchanges and their limits.
    /// </summary>
    public void Until(Func<bool> condition, string what, bool paced = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within 30 s.");
            Engine.Frame(1f / 60f);
            Thread.Sleep(paced ? 16 : 1);
        }
    }

    /// <summary>The project context of the first scene: the container, the bus, the session record and the cascade.</summary>
    public (ProjectDIContainer Container, ProjectEventBus Bus, ProjectSessionData Session) ProjectContext(bool withCascade = true)
    {
        var shared = new GameObject("ProjectContext");
        var container = shared.AddComponent<ProjectDIContainer>();
        container.Initialize();
        var bus = shared.AddComponent<ProjectEventBus>();
        bus.Initialize();
        var session = new ProjectSessionData();
        container.Register(session);
        if (withCascade)
            new GameObject("ProjectCascade").AddComponent<ProjectSystemsCascadeController>();
        Frames(1);
        return (container, bus, session);
    }

    /// <summary>The application quits (saving), the framework stops, a new engine and framework start on the same folders.</summary>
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
        Bound.Dispose();
    }

    private static string Prepare(string folder, string nodes, string[] copy, Action<string>? write)
    {
        var content = Content(folder);
        if (Directory.Exists(content))
            return content;
        var core = Path.Combine(content, "Resources", "Core");
        Directory.CreateDirectory(Path.Combine(core, "BuildDefines"));
        File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Core", "BuildDefines", "platformInfo.txt"), Path.Combine(core, "BuildDefines", "platformInfo.txt"));
        var members = string.Join(", ", new[] { nodes, DataNode, Logger }.Where(n => !string.IsNullOrWhiteSpace(n)));
        File.WriteAllText(Path.Combine(core, "config.json"), "{ " + members + " }");
        foreach (var path in copy)
            Copy(Path.Combine(RepositoryContent.Root, path), Path.Combine(content, path));
        write?.Invoke(content);
        return content;
    }

    private static void Copy(string from, string to)
    {
        if (File.Exists(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            return;
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private void Start()
    {
        // The facade keeps the last configuration it loaded; this run reads its own.
        Core.Config = null;
        Veltrane.Engine.Application.CacheRuntimeValues();
        GameTypes.Register(Engine);
        Tarvik.CrossPromo.CrossPromoTypes.Register(Engine);
        BackendTypes.Register(Engine);
        beforeStart?.Invoke(Engine);
        Core.CoreInitializer.ServiceTypes = () => services;
        bool? started = null;
        Core.Initialize(success => started = success);
        Until(() => started is not null, "the framework's start");
        Assert.True(started, "The framework did not start: " + string.Join("\n", Log.Errors));
        if (services.Contains(typeof(IDataService)))
            Until(() => Core.Data!.IsContainerInitialized("Cloud") && Core.Data.IsContainerInitialized("Local"), "the data containers' start");
    }

    private void Stop()
    {
        if (Engine.IsDisposed)
            return;
        Engine.Application.Quit();
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        Engine.FramesUntil(() => stopped);
        Core.Data = null;
        Core.Host = null;
        Core.UI = null;
        Bound.Stop();
    }
}
