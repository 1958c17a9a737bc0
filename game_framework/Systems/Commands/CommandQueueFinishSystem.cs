using Tarvik.DIContainer;

namespace Tarvik.Systems.Commands;

/// <summary>Finishes the running command once it is ready, every pass, whether or not the queue is open.</summary>
public sealed class CommandQueueFinishSystem : IInitializeSystem, IExecuteSystem
{
    private readonly IDIContainer diContainer;

    [DIInject]
    private CommandQueue? commandQueue = null; // filled by the container

    public CommandQueueFinishSystem(IDIContainer diContainer) =>
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));

    public void Initialize() => diContainer.Fetch(this, null, false);

    public void Execute()
    {
        var queue = commandQueue ?? throw CommandQueueReactiveSystem<CommandExecutedEvent>.CommandQueueMissing(GetType());
        if (queue.CommandInProgress is { IsFinished: false } running && running.IsReady())
            running.FinishCommand();
    }
}
