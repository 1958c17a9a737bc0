using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>A reactive system of the loader's cascade; it fetches the loader queue from the global context when the cascade initializes.</summary>
public abstract class LoaderQueueReactiveSystem<T> : ReactiveSystem<T>, IInitializeSystem where T : EventData, new()
{
    private readonly IDIContainer diContainer;

    [DIInject]
    private protected LoaderQueue? loaderQueue = null; // filled by the container, which skips a base class's private fields

    protected LoaderQueueReactiveSystem(IEventBus eventBus, IDIContainer diContainer) : base(eventBus) =>
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));

    protected LoaderQueue LoaderQueue => loaderQueue ?? throw LoaderQueueMissing(GetType());

    public virtual void Initialize() => diContainer.Fetch(this, null, false);

    internal static InvalidOperationException LoaderQueueMissing(Type system) => new(
        $"{system.Name} found no LoaderQueue in the container: add LoaderQueueSystems, whose InitializeLoaderQueueSystem registers it, before this system.");
}

/// <summary>Marks every gathered event of T destroyed.</summary>
public abstract class LoaderEventConsumerSystem<T>(IEventBus eventBus) : ReactiveSystem<T>(eventBus) where T : EventData, new()
{
    protected override void Execute(List<T> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
    }
}
