using Runtime;
using Runtime.Content;
using Veltrane.Platform;

namespace Tests.Support;

/// <summary>
/// The one way a test reaches the framework: a headless engine whose folders live in a temporary folder of its own,
/// bound to the framework, with its log captured. <see cref="Restart"/> ends the engine (dispose, which quits) and binds a
/// new one on the same folders, as a second run of the application would. Dispose unbinds, so whatever runs
/// afterwards without a binding of its own fails loudly.
/// </summary>
public sealed class BoundEngine : IDisposable
{
    private readonly Func<string, EngineOptions> options;

    /// <param name="options">The engine's options from the fixture's folder; null gives <see cref="Options"/> of it.</param>
    public BoundEngine(Func<string, EngineOptions>? options = null)
    {
        Folder = Directory.CreateTempSubdirectory("halvessa-test-").FullName;
        this.options = options ?? (folder => Options(folder));
        Engine = new Engine(this.options(Folder));
        Log = new LogCapture(Engine);
        EngineBinding.UseEngine(Engine);
    }

    /// <summary>The temporary folder the engine's roots live in; deleted on dispose.</summary>
    public string Folder { get; }

    public Engine Engine { get; private set; }

    /// <summary>Everything logged since the fixture started, across restarts.</summary>
    public LogCapture Log { get; }

    /// <summary>
    /// Options with the persistent, cache and data roots under <paramref name="folder"/> ("persistent", "cache",
    /// "data") and the given content: a source, a content folder, or by default the repository's content.
    /// </summary>
    public static EngineOptions Options(string folder, string? contentRoot = null, IContentSource? content = null, TimeProvider? clock = null,
        int seed = 0, Runtime.Storage.IFileSystem? fileSystem = null, int screenWidth = 1280, int screenHeight = 720, bool headless = true, string? deviceModel = null, int? systemMemorySize = null, string installerPackageName = "") => new()
    {
        PersistentDataRoot = Path.Combine(folder, "persistent"),
        TemporaryCacheRoot = Path.Combine(folder, "cache"),
        DataRoot = Path.Combine(folder, "data"),
        ContentRoot = contentRoot,
        ContentSource = content,
        Clock = clock,
        Seed = seed,
        FileSystem = fileSystem,
        ScreenWidth = screenWidth,
        ScreenHeight = screenHeight,
        Headless = headless,
        DeviceModel = deviceModel,
        SystemMemorySize = systemMemorySize,
        InstallerPackageName = installerPackageName,
    };

    /// <summary>Quits and disposes the engine, then binds a new one on the same folders.</summary>
    public Engine Restart()
    {
        Stop();
        return Start();
    }

    /// <summary>Ends the engine's run: disposing it quits the application (it stays bound until <see cref="Start"/>).</summary>
    public void Stop() => Engine.Dispose();

    /// <summary>A new engine on the same folders, bound, its log captured (after <see cref="Stop"/>).</summary>
    public Engine Start()
    {
        if (!Engine.IsDisposed)
            throw new InvalidOperationException("The engine still runs; stop it first.");
        Engine = new Engine(options(Folder));
        Log.Attach(Engine);
        EngineBinding.UseEngine(Engine);
        return Engine;
    }

    public void Dispose()
    {
        EngineBinding.Release(Engine);
        if (!Engine.IsDisposed)
            Engine.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
