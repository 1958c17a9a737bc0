using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>
/// Waiting commands by priority and the one command in progress. A priority's entry is created by its first
/// push and stays, even empty, until tear-down.
/// </summary>
public class CommandQueue
{
    public readonly Dictionary<CommandPriority, Queue<AbstractCommand>> Queue = new();

    private static readonly CommandPriority[] highestFirst =
        [CommandPriority.Critical, CommandPriority.High, CommandPriority.Normal, CommandPriority.Low];

    private IEventBus? eventBus;
    private AbstractCommand? commandInProgress;
    private bool isOpened;

    public CommandQueue(IEventBus eventBus) => this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));

    /// <summary>Every assignment fires <see cref="CommandInProgressChangedEvent"/> while the queue has its bus.</summary>
    public AbstractCommand? CommandInProgress
    {
        get => commandInProgress;
        set
        {
            commandInProgress = value;
            eventBus?.Fire(new CommandInProgressChangedEvent { Command = value });
        }
    }

    /// <summary>Commands start only while open. Every assignment fires <see cref="CommandQueueChangeStateEvent"/> while the queue has its bus.</summary>
    public bool IsOpened
    {
        get => isOpened;
        set
        {
            isOpened = value;
            eventBus?.Fire(new CommandQueueChangeStateEvent { ShouldOpen = value });
        }
    }

    /// <summary>Dequeues the oldest command of the highest priority that has one waiting; null when none waits.</summary>
    public AbstractCommand? GetCommand()
    {
        foreach (var priority in highestFirst)
            if (Queue.TryGetValue(priority, out var queue) && queue.Count > 0)
                return queue.Dequeue();
        return null;
    }

    /// <summary>False while a command runs or any command waits.</summary>
    public bool IsEmpty()
    {
        if (commandInProgress is not null)
            return false;
        foreach (var queue in Queue.Values)
            if (queue.Count > 0)
                return false;
        return true;
    }

    /// <summary>Empties every priority's queue; the entries stay.</summary>
    public void ClearWaiting()
    {
        foreach (var queue in Queue.Values)
            queue.Clear();
    }

    /// <summary>
    /// Finishes the running command so its clean-up runs, then drops the bus (so nothing more is fired), every
    /// entry, the running command and the open flag.
    /// </summary>
    public void TearDown()
    {
        if (commandInProgress is { IsFinished: false } running)
            running.FinishCommand();
        eventBus = null;
        Queue.Clear();
        CommandInProgress = null;
        IsOpened = false;
    }
}
