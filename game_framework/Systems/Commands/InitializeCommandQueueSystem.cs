using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>Creates the command queue and files it in the global context; tears it down with the cascade.</summary>
public sealed class InitializeCommandQueueSystem : IInitializeSystem, ITearDownSystem
{
    private readonly IEventBus eventBus;
    private readonly IDIContainer diContainer;
    private CommandQueue? commandQueue;

    public InitializeCommandQueueSystem(IEventBus eventBus, IDIContainer diContainer)
    {
        this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));
    }

    public void Initialize()
    {
        commandQueue = new CommandQueue(eventBus);
        diContainer.Register(commandQueue, null, null);
    }

    public void TearDown()
    {
        if (commandQueue is null)
            return;
        commandQueue.TearDown();
        // A cascade that is built again must file its new queue, not find this torn-down one in the way.
        if (ReferenceEquals(diContainer.GetReference<CommandQueue>(null), commandQueue))
            diContainer.Unregister(typeof(CommandQueue), null);
        commandQueue = null;
    }
}
