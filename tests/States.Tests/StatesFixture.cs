using Runtime;
using Runtime.Logging;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.States;
using Veltrane.Utility;

namespace States.Tests;

using Core = Veltrane.Core;

/// <summary>
/// A fresh engine reading the test fixtures, the framework bound to it with a given "states" node (and any other
/// configuration), and the facade limited to the services a test names. Everything logged is kept in <see cref="Log"/>.
/// </summary>
public sealed class StatesFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly Func<IEnumerable<Type>> defaultTypes = Core.CoreInitializer.ServiceTypes;
    private readonly BoundEngine bound;

    public StatesFixture(string configJson, IEnumerable<Type> services, params Type[] admitted)
        : this(configJson, services, 1280, 720, admitted)
    {
    }

    public StatesFixture(string configJson, IEnumerable<Type> services, int width, int height, params Type[] admitted)
    {
        bound = new BoundEngine(folder => BoundEngine.Options(folder, content: LayeredContentSource.FixturesOverContent(), screenWidth: width, screenHeight: height));
        Engine.Log.Logged += entry => Log.Add(entry);
        Engine.Types.Register(admitted);
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(configJson, 0, out _)));
        var list = services.ToArray();
        Core.CoreInitializer.ServiceTypes = () => list;
        Engine.Scenes.SceneLoaded += (scene, _) => Scenes.Add("loaded " + scene.Name);
        Engine.Scenes.SceneUnloaded += scene => Scenes.Add("unloaded " + scene.Name);
    }

    /// <summary>The host and the state service, the services every state test needs.</summary>
    public static Type[] StateServices => [typeof(ICallbackHostService), typeof(IStateService)];

    /// <summary>The host, the state service and the UI service.</summary>
    public static Type[] UIServices => [typeof(ICallbackHostService), typeof(IStateService), typeof(Veltrane.UI.IUIService)];

    public Veltrane.UI.UIService UI => (Veltrane.UI.UIService)Core.UI!;

    public Engine Engine => bound.Engine;

    public List<LogEntry> Log { get; } = [];

    public List<string> Scenes { get; } = [];

    public StateService States => (StateService)Core.States!;

    public IEnumerable<string> Errors => Log.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public void Start()
    {
        bool? started = null;
        Core.Initialize(success => started = success);
        Assert.True(started, "the framework did not start: " + string.Join(" | ", Errors));
    }

    public void Frame(int count = 1) => Engine.RunFrames(count, Dt);

    /// <summary>Switches and windows load their scenes and templates on worker threads, so a wait is bounded by real time.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Runs frames until the condition holds: within <see cref="Timeout"/> of real time, or, where the test pins
    /// when something happens on the main thread (a scripted press, a transition), within <paramref name="frames"/>.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, int? frames = null)
    {
        var done = frames is { } count ? Engine.RunUntil(condition, count, Dt) : Engine.RunUntil(condition, Timeout, Dt);
        var bound = frames is { } n ? $"{n} frames" : $"{Timeout.TotalSeconds:0} s";
        Assert.True(done, $"{what} did not happen within {bound}; errors: {string.Join(" | ", Errors)}");
    }

    public bool IsLoaded(string scene) => Engine.Scenes.GetSceneByName(scene) is { IsLoaded: true };

    public void Dispose()
    {
        try
        {
            var stopped = false;
            Core.Deinitialize(() => stopped = true);
            Engine.RunUntil(() => stopped, Timeout, Dt);
        }
        finally
        {
            Core.CoreInitializer.ServiceTypes = defaultTypes;
            Core.UI = null;
            Core.States = null;
            Core.Activity = null;
            Core.Host = null;
            ConfigTools.ResetConfigCache();
            bound.Dispose();
        }
    }
}
