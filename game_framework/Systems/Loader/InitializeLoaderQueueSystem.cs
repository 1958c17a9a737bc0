using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>Creates the loader queue and files it in the global context; tears it down with the cascade.</summary>
public sealed class InitializeLoaderQueueSystem : IInitializeSystem, ITearDownSystem
{
    private readonly IEventBus eventBus;
    private readonly IDIContainer diContainer;
    private LoaderQueue? loaderQueue;

    public InitializeLoaderQueueSystem(IEventBus eventBus, IDIContainer diContainer)
    {
        this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));
    }

    public void Initialize()
    {
        loaderQueue = new LoaderQueue(eventBus);
        diContainer.Register(loaderQueue, null, null);
    }

    public void TearDown()
    {
        if (loaderQueue is null)
            return;
        loaderQueue.TearDown();
        // A cascade that is built again must file its new queue, not find this torn-down one in the way.
        if (ReferenceEquals(diContainer.GetReference<LoaderQueue>(null), loaderQueue))
            diContainer.Unregister(typeof(LoaderQueue), null);
        loaderQueue = null;
    }
}
