using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>Fired by any module to enqueue a command.</summary>
public class CommandPushToQueueEvent : EventData
{
    public CommandPriority Priority;
    public AbstractCommand? Command;
}

/// <summary>Fired by <see cref="AbstractCommand.FinishCommand"/>.</summary>
public class CommandExecutedEvent : EventData
{
    public AbstractCommand? Command;
}

/// <summary>Fired by every assignment of <see cref="CommandQueue.CommandInProgress"/>, null included.</summary>
public class CommandInProgressChangedEvent : EventData
{
    public AbstractCommand? Command;
}

/// <summary>Fired by every assignment of <see cref="CommandQueue.IsOpened"/>, even to its current value.</summary>
public class CommandQueueChangeStateEvent : EventData
{
    public bool ShouldOpen;
}

/// <summary>Fired by any module to drop every waiting command and finish the running one.</summary>
public class CommandQueueForceClearEvent : EventData;
