using Tarvik.EventBus;

namespace Tarvik.Systems;

/// <summary>
/// Handles the events of type T fired since its last pass. The gatherer only collects; the handler runs in the
/// system's own turn of the cascade, so an event fired later in the order, or by the handler itself, waits for
/// the next pass.
/// </summary>
public abstract class ReactiveSystem<T> : IExecuteSystem, IDisposable where T : EventData, new()
{
    private readonly IEventBus eventBus;
    private List<T> firedEventsList = new();
    private List<T> cachedEventsList = new();
    private bool isProcessing;
    private bool destroyed;

    protected ReactiveSystem(IEventBus eventBus)
    {
        this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));
        eventBus.Register<T>(GatherEvent);
    }

    /// <summary>The bus this system listens on.</summary>
    protected IEventBus EventBus => eventBus;

    public virtual void Execute()
    {
        if (firedEventsList.Count == 0)
            return;
        isProcessing = true;
        try
        {
            Execute(firedEventsList);
        }
        finally
        {
            // Whatever the handler did, the batch is spent and the events fired meanwhile wait for the next
            // pass; a throwing handler must not leave the system stuck in processing.
            firedEventsList.Clear();
            (firedEventsList, cachedEventsList) = (cachedEventsList, firedEventsList);
            isProcessing = false;
        }
    }

    /// <summary>Handles every event of T gathered since the last pass, in firing order; never called with an empty list.</summary>
    protected abstract void Execute(List<T> events);

    /// <summary>Stops listening; the owning cascade destroys its systems when it is deinitialized.</summary>
    public virtual void Dispose()
    {
        if (destroyed)
            return;
        destroyed = true;
        eventBus.Unregister<T>(GatherEvent);
    }

    private void GatherEvent(T eventCall)
    {
        if (isProcessing)
            cachedEventsList.Add(eventCall);
        else
            firedEventsList.Add(eventCall);
    }
}
