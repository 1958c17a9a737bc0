using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>A plain system of the match cascade: its constructor takes the bus, the container and the match
/// context; its initialization fills its injected fields for that context.</summary>
public abstract class GameSystem : IInitializeSystem
{
    protected readonly IEventBus eventBus;
    protected readonly IDIContainer diContainer;
    protected readonly object diContext;

    protected GameSystem(IEventBus eventBus, IDIContainer diContainer, object diContext)
    {
        this.eventBus = eventBus ?? throw new ArgumentNullException(nameof(eventBus));
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));
        this.diContext = diContext ?? throw new ArgumentNullException(nameof(diContext));
    }

    public virtual void Initialize() => diContainer.Fetch(this, diContext, false);
}

/// <summary>A reactive system of the match cascade: it handles the events of T at its turn, and its
/// initialization fills its injected fields for the match context.</summary>
public abstract class GameReactSystem<T> : ReactiveSystem<T>, IInitializeSystem where T : EventData, new()
{
    protected readonly IDIContainer diContainer;
    protected readonly object diContext;

    protected GameReactSystem(IEventBus eventBus, IDIContainer diContainer, object diContext) : base(eventBus)
    {
        this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));
        this.diContext = diContext ?? throw new ArgumentNullException(nameof(diContext));
    }

    public virtual void Initialize() => diContainer.Fetch(this, diContext, false);

    /// <summary>Queues a command at the priority every match command uses.</summary>
    protected void Queue(Tarvik.Systems.Commands.AbstractCommand command) => MatchCommands.Queue(EventBus, command);
}
