using Runtime;
using Runtime.Storage;
using Veltrane;
using Veltrane.FilteredLogger;
using Veltrane.Platform;

namespace Framework.Tests.Core;

/// <summary>
/// A fresh framework core per test: a bound headless engine whose resources, preferences and file roots live in a
/// temporary folder (its file system fails on demand), a logger that shows everything, and every log line captured.
/// </summary>
internal sealed class CoreTestEnvironment : IDisposable
{
    private readonly BoundEngine bound;

    public CoreTestEnvironment(TimeProvider? clock = null, int seed = 0)
    {
        bound = new BoundEngine(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "content", "Resources", "Core"));
            return BoundEngine.Options(folder, contentRoot: Path.Combine(folder, "content"), clock: clock, seed: seed, fileSystem: FileSystem);
        });
        ResourcesFolder = Path.Combine(Folder, "content", "Resources");
        Exceptions.Initialize(null);
        ConfigTools.ResetConfigCache();
        Logger = new Logger([new BuiltInOutputConfigLoader()]);
        Log.Reset(Logger);
    }

    public Engine Engine => bound.Engine;

    public string Folder => bound.Folder;

    public string ResourcesFolder { get; }

    /// <summary>The engine's folders.</summary>
    public FileStorage Roots => Engine.Storage;

    /// <summary>The engine's file system; nothing fails until a test says so.</summary>
    public FailingFileSystem FileSystem { get; } = new();

    public IPreferences Preferences => EngineBinding.Preferences;

    public Logger Logger { get; }

    public List<(Severity Severity, string Message)> Entries => bound.Log.Entries;

    public IReadOnlyList<string> Errors => bound.Log.Errors;

    public IReadOnlyList<string> Messages => bound.Log.Messages;

    public void ClearLog() => bound.Log.Clear();

    public string PersistentFile(string name) => Path.Combine(Roots.PersistentDataPath, name);

    public void Dispose()
    {
        Log.Reset(null);
        ConfigTools.BuildHashOverride = null;
        ConfigTools.ResetConfigCache();
        Exceptions.Initialize(null);
        bound.Dispose();
    }
}
