using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems.Commands;

namespace Game.Match;

/// <summary>
/// A match command: its constructor takes the bus, the container and the match context and fills its injected
/// fields at once; it is ready once <see cref="isReady"/> is set (most set it at the end of their perform).
/// </summary>
public abstract class GameCommand : AbstractCommand
{
    protected readonly IDIContainer? diContainer;
    protected readonly object? diContext;
    protected bool isReady;

    protected GameCommand(IEventBus eventBus, IDIContainer? diContainer, object? diContext, bool fetch = true) : base(eventBus)
    {
        this.diContainer = diContainer;
        this.diContext = diContext;
        if (fetch)
            diContainer?.Fetch(this, diContext, false);
    }

    public override bool IsReady() => isReady;
}

/// <summary>How the match queues its commands: always at priority <see cref="CommandPriority.Normal"/>.</summary>
public static class MatchCommands
{
    public static void Queue(IEventBus eventBus, AbstractCommand command) =>
        eventBus.Fire(new CommandPushToQueueEvent { Command = command, Priority = CommandPriority.Normal });
}
