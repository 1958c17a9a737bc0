using Runtime;
using Runtime.Storage;
using Veltrane;
using Veltrane.Data;
using Veltrane.Diagnostics;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Data.Tests;

using Core = Veltrane.Core;

/// <summary>
/// One test's world: a folder that outlives engines, a headless engine over it whose preferences the framework
/// uses, the facade started with only the callback host and the data service, and every log line captured.
/// <see cref="Restart"/> ends the process's run (quit, dispose) and starts a new engine on the same folder.
/// </summary>
internal sealed class DataEnvironment : IEngineLogSink, IDisposable
{
    private readonly IEngineLogSink previousSink;
    private readonly IPreferences previousPreferences;
    private readonly IFileRoots previousRoots;
    private readonly Func<IEnumerable<Type>> previousServiceTypes;
    private readonly object gate = new();
    private readonly string configJson;

    public DataEnvironment(string dataNodeJson = "{}", FailingFileSystem? fileSystem = null, string? otherNodesJson = null)
    {
        Folder = Directory.CreateTempSubdirectory("halvessa-data-").FullName;
        previousSink = EngineConsole.Sink;
        previousPreferences = PlatformServices.Preferences;
        previousRoots = PlatformServices.Roots;
        previousServiceTypes = Core.CoreInitializer.ServiceTypes;
        EngineConsole.Sink = this;
        Exceptions.Initialize(null);
        configJson = "{\"data\":" + dataNodeJson + (otherNodesJson is null ? "" : "," + otherNodesJson) + "}";
        FileSystem = fileSystem;
        StartEngine();
    }

    public string Folder { get; }

    public string PersistentPath => Path.Combine(Folder, "persistent");

    public FailingFileSystem? FileSystem { get; }

    public Engine Engine { get; private set; } = null!;

    public EnginePreferences Preferences { get; private set; } = null!;

    public Veltrane.Data.Data Data => (Veltrane.Data.Data)Core.Data!;

    public DataService Service => (DataService)Core.Data!;

    public List<(Severity Severity, string Message)> Entries { get; } = [];

    public IReadOnlyList<string> Errors
    {
        get { lock (gate) return Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Message).ToList(); }
    }

    public string PreferencesFile => Path.Combine(PersistentPath, Runtime.Storage.Preferences.FileName);

    public void Write(Severity severity, string message, object? context)
    {
        lock (gate)
            Entries.Add((severity, message));
    }

    /// <summary>Starts the framework (host and data service) on the current engine.</summary>
    public void StartFramework()
    {
        Core.CoreInitializer.UseConfig(new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(configJson, 0, out _)));
        // Listed data service first: the facade must still start the callback host before it.
        Core.CoreInitializer.ServiceTypes = () => [typeof(IDataService), typeof(ICallbackHostService)];
        bool? started = null;
        Core.Initialize(success => started = success);
        Assert.True(started, "The framework did not start: " + string.Join("\n", Errors));
    }

    /// <summary>The application goes to the background and quits, the engine ends; a new engine starts on the same folder.</summary>
    public void Restart(bool pauseFirst = true)
    {
        Stop(pauseFirst);
        StartEngine();
    }

    /// <summary>Ends the run: pause (optionally), quit, framework stopped, engine disposed.</summary>
    public void Stop(bool pauseFirst = true)
    {
        if (pauseFirst)
            Engine.Application.SetPaused(true);
        Engine.Application.Quit();
        Core.Deinitialize();
        Engine.Dispose();
    }

    /// <summary>A new engine on the same folder (after <see cref="Stop"/>).</summary>
    public void StartEngine()
    {
        Engine = new Engine(new EngineOptions
        {
            PersistentDataRoot = PersistentPath,
            TemporaryCacheRoot = Path.Combine(Folder, "cache"),
            DataRoot = Path.Combine(Folder, "data"),
            FileSystem = FileSystem,
        });
        Preferences = new EnginePreferences(Engine.Preferences);
        PlatformServices.Preferences = Preferences;
        PlatformServices.Roots = new FolderRoots(Engine.Storage.DataPath, Engine.Storage.PersistentDataPath, Engine.Storage.TemporaryCachePath, Engine.Storage.StreamingAssetsPath);
    }

    public void RunFrames(int count = 3) => Engine.RunFrames(count);

    /// <summary>Runs frames until the condition holds; worker-thread serialization needs real time to finish, so frames wait a little between.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The condition did not come true in time.");
            Engine.Frame(1f / 60f);
            if (!condition())
                Thread.Sleep(1);
        }
    }

    public byte[] PreferencesBytes() => File.ReadAllBytes(PreferencesFile);

    public void Dispose()
    {
        Core.Deinitialize();
        Core.CoreInitializer.ServiceTypes = previousServiceTypes;
        Core.Data = null;
        Core.Host = null;
        if (!Engine.IsDisposed)
            Engine.Dispose();
        Exceptions.Initialize(null);
        EngineConsole.Sink = previousSink;
        PlatformServices.Preferences = previousPreferences;
        PlatformServices.Roots = previousRoots;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
