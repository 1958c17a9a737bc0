using Runtime;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Downloads.Tests.Support;

using Core = Veltrane.Core;

/// <summary>
/// A fresh headless engine over the game's content with its persistent folder in a temporary folder, the framework
/// bound to it and the facade started with the given services and configuration nodes. Every log line is kept.
/// </summary>
public sealed class DownloadsFixture : IDisposable
{
    private readonly Func<IEnumerable<Type>> defaultTypes = Core.CoreInitializer.ServiceTypes;
    private readonly BoundEngine bound;
    private bool started;

    /// <param name="persistentRoot">A persistent folder kept after the test (for a later run); one inside the temporary folder when null.</param>
    public DownloadsFixture(Runtime.Storage.IFileSystem? fileSystem = null, string? persistentRoot = null)
    {
        bound = new BoundEngine(folder => new EngineOptions
        {
            Headless = true,
            ContentRoot = Repository.Content,
            PersistentDataRoot = persistentRoot ?? Path.Combine(folder, "persistent"),
            TemporaryCacheRoot = Path.Combine(folder, "cache"),
            DataRoot = Path.Combine(folder, "data"),
            FileSystem = fileSystem,
        });
        Game.GameTypes.Register(Engine);
    }

    public Engine Engine => bound.Engine;

    public string Folder => bound.Folder;

    public string Persistent => Engine.Storage.PersistentDataPath;

    public IReadOnlyList<string> Errors => bound.Log.Errors;

    public IReadOnlyList<string> Warnings => bound.Log.Warnings;

    /// <summary>Starts the facade with these services and a configuration of these nodes ("key": {...} pairs).</summary>
    public void Start(IEnumerable<Type> services, string nodes = "")
    {
        var json = "{ \"data\": {}" + (nodes.Length > 0 ? ", " + nodes : "") + " }";
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(json, 0, out _)));
        var list = services.ToArray();
        Core.CoreInitializer.ServiceTypes = () => list;
        bool? result = null;
        Core.Initialize(success => result = success);
        // A service may start with work off the main thread (content delivery): real time bounds the wait, not frames.
        Engine.RunUntil(() => result is not null, TimeSpan.FromSeconds(10));
        Assert.True(result, "the framework did not start: " + string.Join("\n", Errors));
        started = true;
    }

    /// <summary>Runs frames of <paramref name="dt"/> until the condition holds; false after <paramref name="wallSeconds"/> of real time.</summary>
    /// <param name="paced">Each frame moves the clock by the real time since the last one, at most <paramref name="dt"/>,
    /// so a time limit of the engine's clock does not fall due before the server could answer.</param>
    public bool Pump(Func<bool> condition, float dt = 1f / 60f, double wallSeconds = 20, bool paced = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        while (DateTime.UtcNow < deadline)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Frame(paced ? MathF.Min(dt, (float)System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds) : dt);
            last = now;
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Frames for about this much real time, to let work that should not happen show itself.</summary>
    public void PumpFor(double wallSeconds, float dt = 1f / 60f) => Pump(() => false, dt, wallSeconds);

    public string PersistentFile(string relative) => Path.Combine(Persistent, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose()
    {
        if (started)
        {
            var stopped = false;
            Core.Deinitialize(() => stopped = true);
            Engine.RunUntil(() => stopped, maxFrames: 120);
        }
        Core.CoreInitializer.ServiceTypes = defaultTypes;
        Core.Assets = null;
        Core.Host = null;
        Core.Data = null;
        bound.Dispose();
    }
}
