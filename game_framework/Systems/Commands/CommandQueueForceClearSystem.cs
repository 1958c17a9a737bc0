using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>Drops every waiting command and finishes the running one, ready or not.</summary>
public sealed class CommandQueueForceClearSystem(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueueReactiveSystem<CommandQueueForceClearEvent>(eventBus, diContainer)
{
    protected override void Execute(List<CommandQueueForceClearEvent> events)
    {
        var queue = CommandQueue;
        queue.ClearWaiting();
        // A command finished earlier and not yet cleared has run its clean-up already.
        if (queue.CommandInProgress is { IsFinished: false } running)
            running.FinishCommand();
        foreach (var e in events)
            e.IsDestroyed = true;
    }
}
