using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>A reactive system of the command queue's cascade; it fetches the queue from the global context when the cascade initializes.</summary>
public abstract class CommandQueueReactiveSystem<T> : ReactiveSystem<T>, IInitializeSystem where T : EventData, new()
{
    private readonly IDIContainer diContainer;

    [DIInject]
    private protected CommandQueue? commandQueue = null; // filled by the container, which skips a base class's private fields

    protected CommandQueueReactiveSystem(IEventBus eventBus, IDIContainer diContainer) : base(eventBus) =>
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));

    protected CommandQueue CommandQueue => commandQueue ?? throw CommandQueueMissing(GetType());

    public virtual void Initialize() => diContainer.Fetch(this, null, false);

    internal static InvalidOperationException CommandQueueMissing(Type system) => new(
        $"{system.Name} found no CommandQueue in the container: add CommandQueueSystems, whose InitializeCommandQueueSystem registers it, before this system.");
}
