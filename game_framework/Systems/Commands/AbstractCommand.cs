using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>
/// A unit of sequenced work that may take several passes. The queue calls <see cref="PerformCommand"/> when the
/// command's turn comes and polls <see cref="IsReady"/> once a pass until it is done.
/// </summary>
public abstract class AbstractCommand
{
    protected readonly IEventBus eventBus;

    protected AbstractCommand(IEventBus eventBus) => this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));

    /// <summary>True from <see cref="FinishCommand"/> until the queue performs the command again.</summary>
    public bool IsFinished { get; internal set; }

    public abstract bool IsReady();

    /// <summary>Starts the work.</summary>
    public abstract void PerformCommand();

    /// <summary>Reports the command executed. Overrides do their own clean-up and then call the base.</summary>
    public virtual void FinishCommand()
    {
        IsFinished = true;
        eventBus.Fire(new CommandExecutedEvent { Command = this });
    }
}
