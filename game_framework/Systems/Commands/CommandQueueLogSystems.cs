/*
 * Groups five reactive systems that watch the command queue's own events. Those for state changes
 * and for the command in progress mark their events destroyed. The other three have empty bodies,
 * because the systems that act on those events mark them instead.
 */
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>The queue's watchers of its own events; they write nothing, and two of them consume their events.</summary>
public sealed class CommandQueueLogSystems : SystemsCascadeData
{
    public CommandQueueLogSystems(IEventBus eventBus, IDIContainer diContainer)
    {
        Add(new LogCommandQueueChangeStateSystem(eventBus));
        Add(new LogCommandPushToQueueSystem(eventBus));
        Add(new LogCommandInProgressChangeSystem(eventBus));
        Add(new LogCommandQueueForceClearSystem(eventBus));
        Add(new LogCommandQueueExecutedSystem(eventBus));
    }
}

public sealed class LogCommandQueueChangeStateSystem(IEventBus eventBus) : ReactiveSystem<CommandQueueChangeStateEvent>(eventBus)
{
    protected override void Execute(List<CommandQueueChangeStateEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
    }
}

public sealed class LogCommandPushToQueueSystem(IEventBus eventBus) : ReactiveSystem<CommandPushToQueueEvent>(eventBus)
{
    /// <summary>
    /// The event stays unmarked here: CommandQueuePushSystem still has to read its Command and
    /// Priority, and marks it then.
    /// </summary>
    protected override void Execute(List<CommandPushToQueueEvent> events) { }
}

public sealed class LogCommandInProgressChangeSystem(IEventBus eventBus) : ReactiveSystem<CommandInProgressChangedEvent>(eventBus)
{
    protected override void Execute(List<CommandInProgressChangedEvent> events)
    {
        // Nothing else in the queue's cascade reacts to this event, so it is marked here.
        foreach (var e in events)
            e.IsDestroyed = true;
    }
}

public sealed class LogCommandQueueForceClearSystem(IEventBus eventBus) : ReactiveSystem<CommandQueueForceClearEvent>(eventBus)
{
    /// <summary>
    /// CommandQueueForceClearSystem empties the queue in answer to this event and marks it.
    /// </summary>
    protected override void Execute(List<CommandQueueForceClearEvent> events) { }
}

public sealed class LogCommandQueueExecutedSystem(IEventBus eventBus) : ReactiveSystem<CommandExecutedEvent>(eventBus)
{
    /// <summary>
    /// CommandQueueClearExecutedSystem marks this event when it resets CommandInProgress.
    /// </summary>
    protected override void Execute(List<CommandExecutedEvent> events) { }
}
