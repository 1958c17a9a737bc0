using System.Collections;
using Runtime.Routines;

namespace Veltrane.Engine;

/// <summary>
/// The engine's per-frame and application callbacks for services that are not scene components, and the routines
/// and delayed calls they run on the host's own object.
/// </summary>
[ServiceTypeKey("callbackHostServiceType", "Veltrane.Engine.CallbackHostService")]
public interface ICallbackHostService : ICoreService
{
    event Action EveryFrame;

    event Action EveryLateFrame;

    event Action<bool> ApplicationPause;

    event Action<bool> ApplicationFocus;

    event Action ApplicationQuit;

    event Action Disable;

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds of unscaled time.</summary>
    void InvokeAfterRealtime(Action callback, float time);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds of scaled game time.</summary>
    void InvokeAfter(Action callback, float time);

    void CancelInvokeAfter(Action callback);

    /// <summary>Starts a routine on the host; null when the host object is gone.</summary>
    Routine? StartRoutine(IEnumerator routine);

    /// <summary>Starts a routine and calls back with it in the frame it ends (never when it is stopped).</summary>
    Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? callback);

    void StopRoutine(IEnumerator routine);
}
