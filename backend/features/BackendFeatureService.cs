using Veltrane;

namespace Tarvik.Backend;

/// <summary>
/// A feature service over the backend: its start takes the backend and adds the feature's hooks on it, its stop
/// takes them all off again, so no feature subscribes or unsubscribes by hand. Without a backend the feature starts
/// with no hooks. Starting twice or stopping a stopped service does nothing.
/// </summary>
public abstract class BackendFeatureService : CoreService
{
    private BackendHooks? hooks;

    /// <summary>The backend while the service runs; null without one.</summary>
    protected IBackendService? Backend { get; private set; }

    /// <summary>Whether the feature reads its configuration at start: the backend's client configuration can leave it to the first use.</summary>
    protected bool ReadsConfigAtStart => Backend?.BackendClientConfig?.allowLazyConfigInitialization != true;

    protected sealed override void Initialize()
    {
        Backend = Core.GetService<IBackendService>();
        hooks = Backend is null ? null : Hooks(Backend);
        Start();
    }

    protected sealed override void Deinitialize()
    {
        Stop();
        hooks?.Detach();
        hooks = null;
        Backend = null;
    }

    /// <summary>The feature's handlers on the backend, added by <see cref="BackendHooks.Attach"/>; none unless overridden.</summary>
    protected virtual BackendHooks? Hooks(IBackendService backend) => null;

    /// <summary>The rest of the start, once the hooks are on.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>The rest of the stop, before the hooks come off.</summary>
    protected virtual void Stop()
    {
    }
}
