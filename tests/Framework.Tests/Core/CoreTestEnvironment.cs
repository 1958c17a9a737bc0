using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.FilteredLogger;
using Veltrane.Platform;

namespace Framework.Tests.Core;

/// <summary>
/// A fresh framework core per test: resources, preferences and file roots in a temporary folder, a logger that shows
/// everything, and every engine-console line captured.
/// </summary>
internal sealed class CoreTestEnvironment : IEngineLogSink, IDisposable
{
    private readonly IEngineLogSink previousSink;
    private readonly IResourceProvider previousResources;
    private readonly IPreferences previousPreferences;
    private readonly IFileRoots previousRoots;
    private readonly IFileSystem previousFileSystem;
    private readonly object gate = new();

    public CoreTestEnvironment()
    {
        Folder = Directory.CreateTempSubdirectory("halvessa-core-").FullName;
        ResourcesFolder = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(Path.Combine(ResourcesFolder, "Core"));
        previousSink = EngineConsole.Sink;
        previousResources = PlatformServices.Resources;
        previousPreferences = PlatformServices.Preferences;
        previousRoots = PlatformServices.Roots;
        previousFileSystem = PlatformServices.FileSystem;
        EngineConsole.Sink = this;
        PlatformServices.Resources = new FolderResourceProvider(ResourcesFolder);
        PlatformServices.Preferences = Preferences;
        Roots = FolderRoots.Under(Folder);
        PlatformServices.Roots = Roots;
        Exceptions.Initialize(null);
        ConfigTools.ResetConfigCache();
        Logger = new Logger([new BuiltInOutputConfigLoader()]);
        Log.Reset(Logger);
    }

    public string Folder { get; }

    public string ResourcesFolder { get; }

    public FolderRoots Roots { get; }

    public MemoryPreferences Preferences { get; } = new();

    public Logger Logger { get; }

    public List<(Severity Severity, string Message)> Entries { get; } = [];

    public IEnumerable<string> Errors
    {
        get { lock (gate) return Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Message).ToArray(); }
    }

    public IEnumerable<string> Messages
    {
        get { lock (gate) return Entries.Select(e => e.Message).ToArray(); }
    }

    public void Write(Severity severity, string message, object? context)
    {
        lock (gate)
            Entries.Add((severity, message));
    }

    public void ClearLog()
    {
        lock (gate)
            Entries.Clear();
    }

    public string PersistentFile(string name) => Path.Combine(Roots.PersistentDataPath, name);

    public void Dispose()
    {
        Log.Reset(null);
        ConfigTools.BuildHashOverride = null;
        ConfigTools.ResetConfigCache();
        Exceptions.Initialize(null);
        EngineConsole.Sink = previousSink;
        PlatformServices.Resources = previousResources;
        PlatformServices.Preferences = previousPreferences;
        PlatformServices.Roots = previousRoots;
        PlatformServices.FileSystem = previousFileSystem;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
