using Veltrane.Utility;

namespace Veltrane.Web;

/// <summary>Raises an outcome event on the worker or, when asked, through the main-thread queue.</summary>
internal static class WebEvents
{
    public static void Raise(Action? handlers, bool onMainThread)
    {
        if (handlers is null)
            return;
        if (onMainThread)
            ThreadUtility.ExecuteOnMainThread(handlers);
        else
            handlers();
    }

    public static void Raise<T>(Action<T>? handlers, T value, bool onMainThread)
    {
        if (handlers is null)
            return;
        if (onMainThread)
            ThreadUtility.ExecuteOnMainThread(() => handlers(value));
        else
            handlers(value);
    }

    /// <summary>The bound engine's clock, for time-outs.</summary>
    public static TimeProvider Clock() => Platform.EngineBinding.Clock;
}
