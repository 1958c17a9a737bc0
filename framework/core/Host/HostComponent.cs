using Runtime.Scenes;
using Veltrane.Utility;

namespace Veltrane.Engine;

/// <summary>The host's scene component: republishes the engine's callbacks as events.</summary>
public sealed class HostComponent : Component
{
    public event Action? EveryFrameEvent;

    public event Action? EveryLateFrameEvent;

    public event Action<bool>? ApplicationPauseEvent;

    public event Action<bool>? ApplicationFocusEvent;

    public event Action? ApplicationQuitEvent;

    public event Action? DisableEvent;

    protected override void Update()
    {
        try
        {
            EveryFrameEvent?.Invoke();
        }
        finally
        {
            // Work from worker threads must not wait a frame longer because one frame handler failed.
            ThreadUtility.InvokeAwaitingCallbacks();
        }
    }

    protected override void LateUpdate() => EveryLateFrameEvent?.Invoke();

    protected override void OnApplicationPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => ApplicationFocusEvent?.Invoke(focused);

    protected override void OnApplicationQuit() => ApplicationQuitEvent?.Invoke();

    protected override void OnDisable() => DisableEvent?.Invoke();
}
