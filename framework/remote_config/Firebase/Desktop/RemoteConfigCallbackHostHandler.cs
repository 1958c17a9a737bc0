using Runtime.Scenes;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// Brings the remote configuration's reports from worker threads to the main thread: through the framework's
/// main-thread queue once the engine-callback host service runs, before that through a fallback host object of
/// its own. The first report that finds the service up retires the fallback host; a later period without the
/// service (a restart of the framework) builds a new one.
/// </summary>
public static class RemoteConfigCallbackHostHandler
{
    private static RemoteConfigCallbackHost? fallbackHost;

    /// <summary>Runs <paramref name="callback"/> on the main thread: at once when called there with the service up, else queued.</summary>
    public static void InvokeOnMainThread(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CallbackHostRuns())
        {
            // Retired first, so reports the host still holds run before this one.
            if (Interlocked.Exchange(ref fallbackHost, null) is { } retiring)
                ThreadUtility.ExecuteOnMainThread(retiring.Retire);
            ThreadUtility.ExecuteOnMainThread(callback);
            return;
        }
        if (Volatile.Read(ref fallbackHost) is { IsAlive: true } host && host.SetCallback(callback))
            return;
        var engine = EngineBinding.Engine;
        if (engine.MainThread.IsMainThread)
            QueueOnFallbackHost(callback);
        else
            // Scene objects are made on the main thread only: the host is built there, a frame later.
            engine.MainThread.Post(_ => QueueOnFallbackHost(callback), null);
    }

    /// <summary>Builds the fallback host ahead of the first report when the service is not up; on the main thread.</summary>
    public static void Prepare()
    {
        if (!CallbackHostRuns() && EngineBinding.Engine.MainThread.IsMainThread)
            FallbackHost();
    }

    /// <summary>The fallback host in use, or null (none yet, or retired).</summary>
    public static RemoteConfigCallbackHost? CurrentFallbackHost => Volatile.Read(ref fallbackHost) is { IsAlive: true } host ? host : null;

    private static void QueueOnFallbackHost(Action callback)
    {
        if (CallbackHostRuns())
            InvokeOnMainThread(callback);
        else if (!FallbackHost().SetCallback(callback))
            ThreadUtility.ExecuteOnMainThread(callback);
    }

    private static RemoteConfigCallbackHost FallbackHost()
    {
        if (Volatile.Read(ref fallbackHost) is { IsAlive: true } existing)
            return existing;
        try
        {
            var holder = new GameObject(nameof(RemoteConfigCallbackHost));
            var host = holder.AddComponent<RemoteConfigCallbackHost>();
            holder.KeepAcrossLoads();
            Volatile.Write(ref fallbackHost, host);
            return host;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"The {nameof(RemoteConfigCallbackHost)} that brings remote-configuration reports to the main thread could not be created: {e.Message}", e);
        }
    }

    private static bool CallbackHostRuns()
    {
        try
        {
            return Core.GetService<ICallbackHostService>() is { IsInitialized: true };
        }
        catch (InvalidOperationException)
        {
            // The facade's list changed under a worker thread's look (a start or stop): not up for this report.
            return false;
        }
    }
}
