using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>Clears the command in progress once it has reported itself executed, so the next one can start.</summary>
public sealed class CommandQueueClearExecutedSystem(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueueReactiveSystem<CommandExecutedEvent>(eventBus, diContainer)
{
    protected override void Execute(List<CommandExecutedEvent> events)
    {
        CommandQueue.CommandInProgress = null;
        foreach (var e in events)
            e.IsDestroyed = true;
    }
}
