using System.Collections;
using Project;
using Runtime;
using Runtime.Device;
using Veltrane;

namespace Halvessa;

/// <summary>
/// What the application flow will do for the game services once it exists: after the framework has started, the
/// project context and cascade; once the stored values have arrived, the end of the initial loading. It also keeps
/// the device's internet reachability, from a probe of the backend or forced off.
/// </summary>
public static class GameStart
{
    /// <summary>The longest wait, in seconds of real time, for the stored values before the loading ends without them.</summary>
    public const double DataWait = 10;

    public static InternetProbe? Attach(Engine engine, Uri backend, bool offline)
    {
        Core.InitializationSucceeded += () => OnFrameworkStarted(engine);
        if (!offline)
            return InternetProbe.Start(engine, backend);
        engine.Device.InternetReachability = InternetReachability.NotReachable;
        engine.Log.Info("[GameStart] Offline: the internet is treated as unreachable.");
        return null;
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
