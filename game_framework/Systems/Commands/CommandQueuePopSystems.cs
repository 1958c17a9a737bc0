using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>Starts the next command after a command was executed, after the queue was opened, or after a push.</summary>
public sealed class CommandQueuePopSystems : SystemsCascadeData
{
    public CommandQueuePopSystems(IEventBus eventBus, IDIContainer diContainer)
    {
        Add(new CommandQueuePopAfterExecutedCommandSystem(eventBus, diContainer));
        Add(new CommandQueuePopAfterOpenningQueueSystem(eventBus, diContainer));
        Add(new CommandQueuePopAfterPushingNewCommandSystem(eventBus, diContainer));
    }
}

/// <summary>The shared pop: when idle and open, perform the next command, and only then name it in progress.</summary>
public abstract class CommandQueuePopSystem<T>(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueueReactiveSystem<T>(eventBus, diContainer) where T : EventData, new()
{
    protected override void Execute(List<T> events)
    {
        var queue = CommandQueue;
        if (queue.CommandInProgress is not null || !queue.IsOpened)
            return;
        var command = queue.GetCommand();
        if (command is null)
            return;
        command.IsFinished = false;
        command.PerformCommand();
        queue.CommandInProgress = command;
    }
}

public sealed class CommandQueuePopAfterExecutedCommandSystem(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueuePopSystem<CommandExecutedEvent>(eventBus, diContainer);

public sealed class CommandQueuePopAfterOpenningQueueSystem(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueuePopSystem<CommandQueueChangeStateEvent>(eventBus, diContainer);

public sealed class CommandQueuePopAfterPushingNewCommandSystem(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueuePopSystem<CommandPushToQueueEvent>(eventBus, diContainer);
