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
/// One test's world: a folder that outlives engines, a bound headless engine over it, the facade started with only
/// the callback host and the data service, and every log line captured. <see cref="Restart"/> ends the process's run
/// (quit, dispose) and starts a new engine on the same folder.
/// </summary>
internal sealed class DataEnvironment : IDisposable
{
    private readonly Func<IEnumerable<Type>> previousServiceTypes;
    private readonly string configJson;
    private readonly BoundEngine bound;

    public DataEnvironment(string dataNodeJson = "{}", FailingFileSystem? fileSystem = null, string? otherNodesJson = null)
    {
        FileSystem = fileSystem;
        bound = new BoundEngine(folder => BoundEngine.Options(folder, fileSystem: FileSystem));
        previousServiceTypes = Core.CoreInitializer.ServiceTypes;
        Exceptions.Initialize(null);
        configJson = "{\"data\":" + dataNodeJson + (otherNodesJson is null ? "" : "," + otherNodesJson) + "}";
        Preferences = new SavedPreferences(bound.Engine);
    }

    public string Folder => bound.Folder;

    public string PersistentPath => Path.Combine(Folder, "persistent");

    public FailingFileSystem? FileSystem { get; }

    public Engine Engine => bound.Engine;

    /// <summary>The bound engine's preferences, with a count of the saves asked for.</summary>
    public SavedPreferences Preferences { get; private set; }

    public Veltrane.Data.Data Data => (Veltrane.Data.Data)Core.Data!;

    public DataService Service => (DataService)Core.Data!;

    public List<(Severity Severity, string Message)> Entries => bound.Log.Entries;

    public IReadOnlyList<string> Errors => bound.Log.Errors;

    public string PreferencesFile => Path.Combine(PersistentPath, Runtime.Storage.Preferences.FileName);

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
        bound.Stop();
    }

    /// <summary>A new engine on the same folder (after <see cref="Stop"/>).</summary>
    public void StartEngine()
    {
        bound.Start();
        Preferences = new SavedPreferences(bound.Engine);
    }

    public void RunFrames(int count = 3) => Engine.RunFrames(count);

    /// <summary>
    /// Runs frames until the condition holds. Work that left for a worker thread (a save serialized there) is awaited
    /// through its own task, so the wait is bounded by that work, never by the wall clock.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var frame = 0; !condition(); frame++)
        {
            Assert.True(frame < maxFrames, $"The condition did not come true within {maxFrames} frames.");
            Engine.Frame(1f / 60f);
            if (!condition())
                Engine.Tasks.WhenWorkersIdle().GetAwaiter().GetResult();
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/>, each followed by waiting for the work it sent to a worker, so
    /// whatever could still arrive has arrived.</summary>
    public void Settle(int frames = 20, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(dt);
            Engine.Tasks.WhenWorkersIdle().GetAwaiter().GetResult();
        }
    }

    public byte[] PreferencesBytes() => File.ReadAllBytes(PreferencesFile);

    public void Dispose()
    {
        Core.Deinitialize();
        Core.CoreInitializer.ServiceTypes = previousServiceTypes;
        Core.Data = null;
        Core.Host = null;
        Exceptions.Initialize(null);
        bound.Dispose();
    }
}

/// <summary>The bound engine's preferences as the framework sees them, with the saves asked for counted.</summary>
internal sealed class SavedPreferences : IPreferences
{
    private readonly Runtime.Storage.Preferences preferences;

    public SavedPreferences(Engine engine)
    {
        preferences = engine.Preferences;
        preferences.Saved += result =>
        {
            SaveCount++;
            LastSave = result;
        };
    }

    public StorageResult LastSave { get; private set; } = StorageResult.Success;

    /// <summary>How many saves were asked for.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => preferences.HasKey(key);

    public string GetString(string key, string defaultValue = "") => preferences.GetString(key, defaultValue);

    public void SetString(string key, string value) => preferences.SetString(key, value);

    public void DeleteKey(string key) => preferences.DeleteKey(key);

    public bool Save() => preferences.Save().Ok;
}
