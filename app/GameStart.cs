using System.Collections;
using Project;
using Runtime;
using Runtime.Device;
using Veltrane;

namespace Halvessa;

/// <summary>
/// Keeps the device's internet reachability, from a probe of the backend or forced off. When the game's own flow
/// does not run (a demo, a level, the course), it also does the start-up's duties for the game services: the
/// project context and cascade after the framework has started and, once the stored values have arrived, the end
/// of the initial loading; and the state machine idles.
/// </summary>
public static class GameStart
{
    /// <summary>The longest wait, in seconds of real time, for the stored values before the loading ends without them.</summary>
    public const double DataWait = 10;

    public static InternetProbe? Attach(Engine engine, Uri backend, bool offline, bool playsGame)
    {
        if (!playsGame)
        {
            IdleStates(engine);
            Core.InitializationSucceeded += () => OnFrameworkStarted(engine);
        }
        if (!offline)
            return InternetProbe.Start(engine, backend);
        engine.Device.InternetReachability = InternetReachability.NotReachable;
        engine.Log.Info("[GameStart] Offline: the internet is treated as unreachable.");
        return null;
    }

    /// <summary>The packed "states" node starts the game; without the game the machine starts in no state.</summary>
    private static void IdleStates(Engine engine)
    {
        Veltrane.Platform.EngineBinding.UseEngine(engine);
        Core.CoreInitializer.InitializeLocalConfig();
        Core.Config?.GetPropertyTree(Veltrane.States.StatesConfigNode.ConfigKey)?.AddOrUpdateProperty("initialState", "");
    }

    private static void OnFrameworkStarted(Engine engine)
    {
        ProjectBootstrap.CreateProjectContext(engine);
        if (Core.Host?.StartRoutine(EndInitialLoadingWhenReady(engine)) is null)
            ProjectBootstrap.EndInitialLoading();
    }

    private static IEnumerator EndInitialLoadingWhenReady(Engine engine)
    {
        var deadline = engine.Time.RealtimeSinceStartupAsDouble + DataWait;
        while (!ProjectBootstrap.IsDataReady() && engine.Time.RealtimeSinceStartupAsDouble < deadline)
            yield return null;
        if (!ProjectBootstrap.IsDataReady())
            engine.Log.Warning($"[GameStart] The stored values did not arrive within {DataWait} s; the initial loading ends without them.");
        ProjectBootstrap.EndInitialLoading();
        engine.Log.Info("[GameStart] The initial loading has ended: saving is unlocked and the offline window allowed.");
    }
}
