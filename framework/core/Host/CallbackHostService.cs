/*
 * Lets services that are not scene components use frame events, routines and delayed calls by
 * forwarding them to one HostComponent. Initialize must run before anything subscribes, since the
 * events throw without a host, whereas StartRoutine returns null. Delayed calls are built on
 * routines: InvokeAfter starts a Wait enumerator with a completion callback, WithCompletion wraps
 * it, and three maps let the caller's own delegate or enumerator find what has to be stopped.
 */
using System.Collections;
using Runtime.Routines;
using Runtime.Scenes;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Utility;

namespace Veltrane.Engine;

/// <summary>
/// Gives services the engine's callbacks and routines through one hidden object, "CallbackHost", that survives
/// scene loads.
/// </summary>
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
[FormerlyKnownAs("Veltrane.Engine.CallbackHostModule")]
public class CallbackHostService : CoreService, ICallbackHostService
{
    /// <summary>
    /// From the caller's routine to the wrapper that runs it, so StopRoutine can be given the
    /// routine the caller knows.
    /// </summary>
    private readonly Dictionary<IEnumerator, IEnumerator> callbackRoutinesMap = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by delegate equality, so a new delegate for the same method and target still finds its
    /// pending wait.
    /// </summary>
    private readonly Dictionary<Action, IEnumerator> invokeAfterCallbackMap = new();
    private readonly Dictionary<IEnumerator, Routine> handles = new(ReferenceEqualityComparer.Instance);
    private HostComponent? behaviour;

    public CallbackHostService()
    {
        // Work queued before the host existed runs now rather than waiting for the first frame.
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    /// <summary>The host component; null before start and once its object is gone.</summary>
    public HostComponent? Behaviour => behaviour is { IsAlive: true } ? behaviour : null;

    public event Action EveryFrame
    {
        add => Host.EveryFrameEvent += value;
        remove => Host.EveryFrameEvent -= value;
    }

    public event Action EveryLateFrame
    {
        add => Host.EveryLateFrameEvent += value;
        remove => Host.EveryLateFrameEvent -= value;
    }

    public event Action<bool> ApplicationPause
    {
        add => Host.ApplicationPauseEvent += value;
        remove => Host.ApplicationPauseEvent -= value;
    }

    public event Action<bool> ApplicationFocus
    {
        add => Host.ApplicationFocusEvent += value;
        remove => Host.ApplicationFocusEvent -= value;
    }

    public event Action ApplicationQuit
    {
        add => Host.ApplicationQuitEvent += value;
        remove => Host.ApplicationQuitEvent -= value;
    }

    public event Action Disable
    {
        add => Host.DisableEvent += value;
        remove => Host.DisableEvent -= value;
    }

    /// <summary>
    /// Tests the field, not Behaviour, so handlers can still be removed without an exception after
    /// the host object is gone.
    /// </summary>
    private HostComponent Host => behaviour
        ?? throw new InvalidOperationException("The callback host has not started: subscribe to its events after Core.Host is initialized.");

    protected override void Initialize()
    {
        ThreadUtility.SetMainThreadId();
        var host = new GameObject("CallbackHost");
        behaviour = host.AddComponent<HostComponent>();
        host.KeepAcrossLoads();
    }

    protected override void Deinitialize()
    {
        if (Behaviour is not { } host)
            return;
        host.StopAllRoutines();
        callbackRoutinesMap.Clear();
        handles.Clear();
        GameObject.Destroy(host.GameObject);
    }

    public void InvokeAfterRealtime(Action callback, float time) => InvokeAfter(callback, time, unscaled: true);

    public void InvokeAfter(Action callback, float time) => InvokeAfter(callback, time, unscaled: false);

    public void CancelInvokeAfter(Action callback)
    {
        // Stopping the wait also stops its wrapper, so the callback does not run.
        if (callback is null || !invokeAfterCallbackMap.Remove(callback, out var wait))
            return;
        StopRoutine(wait);
    }

    public Routine? StartRoutine(IEnumerator routine)
    {
        if (Behaviour is not { } host)
            return null;
        var handle = host.StartRoutine(routine);
        // A routine already done is not recorded, because its entry would have no later finish to
        // remove it.
        if (handle is not null && !handle.IsDone)
        {
            handles[routine] = handle;
            handle.Finished += finished =>
            {
                // The same enumerator may have been started again; an older handle's finish must
                // not remove the newer entry.
                if (handles.TryGetValue(routine, out var current) && current == finished)
                    handles.Remove(routine);
            };
        }
        return handle;
    }

    public Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? callback)
    {
        if (Behaviour is null)
            return null;
        var wrapper = WithCompletion(routine, callback);
        // Recorded before the start, so a wrapper that ends immediately still removes its own
        // entry.
        callbackRoutinesMap[routine] = wrapper;
        return StartRoutine(wrapper);
    }

    public void StopRoutine(IEnumerator routine)
    {
        if (Behaviour is null || routine is null)
            return;
        // The wrapper goes first, so that ending the inner routine cannot resume it and run the
        // completion callback.
        if (callbackRoutinesMap.TryGetValue(routine, out var wrapper) && handles.Remove(wrapper, out var wrapperHandle))
            wrapperHandle.Stop();
        if (handles.Remove(routine, out var handle))
            handle.Stop();
        callbackRoutinesMap.Remove(routine);
    }

    private void InvokeAfter(Action callback, float time, bool unscaled)
    {
        if (callback is null)
            return;
        var wait = Wait(time, unscaled);
        invokeAfterCallbackMap[callback] = wait;
        StartRoutine(wait, _ =>
        {
            // Removed before the call, so a callback that schedules itself again keeps its new
            // entry.
            invokeAfterCallbackMap.Remove(callback);
            callback();
        });
    }

    private IEnumerator WithCompletion(IEnumerator routine, Action<IEnumerator>? callback)
    {
        yield return StartRoutine(routine);
        callback?.Invoke(routine);
        callbackRoutinesMap.Remove(routine);
    }

    // The registering frame's delta counts, and the check comes before the increment: the callback fires in the
    // first frame at whose start the accumulated deltas reach the delay.
    private static IEnumerator Wait(float time, bool unscaled)
    {
        // A negative or NaN delay never elapses; the routine idles until it is stopped.
        if (time < 0f || float.IsNaN(time))
        {
            while (true)
                yield return null;
        }
        // Zero is handled apart because the code below divides by the delay; the callback comes
        // one frame later.
        if (time == 0f)
        {
            yield return null;
            yield break;
        }
        var engineTime = Runtime.Engine.Current.Time;
        var progress = 0f;
        progress += (unscaled ? engineTime.UnscaledDeltaTime : engineTime.DeltaTime) / time;
        yield return null;
        // With a delay of 0.05 and deltas of 0.02, progress is 0.4 on registration, then 0.8 and
        // 1.2 in the next two frames; the third frame sees 1.2 and ends the wait.
        while (!(progress >= 1f))
        {
            progress += (unscaled ? engineTime.UnscaledDeltaTime : engineTime.DeltaTime) / time;
            yield return null;
        }
    }
}
