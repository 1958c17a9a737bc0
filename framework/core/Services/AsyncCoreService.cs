namespace Veltrane;

/// <summary>
/// Base of services that finish starting or stopping later: the subclass calls the callback it was given, and the
/// base raises the matching events. A callback called a second time is ignored, so each start reports once.
/// </summary>
public abstract class AsyncCoreService : IAsyncCoreService
{
    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public virtual bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
            return;
        WillInitialize?.Invoke();
        var reported = 0;
        Initialize(success =>
        {
            if (Interlocked.Exchange(ref reported, 1) != 0)
            {
                Log.Error($"[{GetType().Name}] reported the end of its start twice; the second report is ignored.");
                return;
            }
            IsInitialized = success;
            if (success)
                InitializationSucceeded?.Invoke();
            else
                InitializationFailed?.Invoke();
        });
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            IsInitialized = false;
            Deinitialized?.Invoke();
            return;
        }
        WillDeinitialize?.Invoke();
        var reported = 0;
        Deinitialize(() =>
        {
            if (Interlocked.Exchange(ref reported, 1) != 0)
            {
                Log.Error($"[{GetType().Name}] reported the end of its stop twice; the second report is ignored.");
                return;
            }
            IsInitialized = false;
            Deinitialized?.Invoke();
        });
    }

    protected abstract void Initialize(Action<bool> callback);

    protected abstract void Deinitialize(Action callback);
}
