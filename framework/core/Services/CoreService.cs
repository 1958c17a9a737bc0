namespace Veltrane;

/// <summary>Base of synchronous services: starting twice or stopping a stopped service does nothing.</summary>
public abstract class CoreService : ICoreService
{
    public virtual bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
            return;
        Initialize();
        IsInitialized = true;
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
            return;
        Deinitialize();
        IsInitialized = false;
    }

    protected abstract void Initialize();

    protected abstract void Deinitialize();
}
