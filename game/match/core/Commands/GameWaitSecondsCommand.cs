using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Holds the queue until strictly more than <see cref="seconds"/> of scaled engine time have passed.</summary>
public sealed class GameWaitSecondsCommand : GameCommand
{
    private readonly float seconds;
    private float startTime;

    // The seconds come first, before the bus.
    public GameWaitSecondsCommand(float seconds, IEventBus eventBus, IDIContainer? diContainer, object? diContext)
        : base(eventBus, diContainer, diContext)
    {
        this.seconds = seconds;
    }

    public float Seconds => seconds;

    public override void PerformCommand()
    {
        startTime = Runtime.Engine.Current.Time.Time;
        isReady = true;
    }

    public override bool IsReady() => isReady && startTime < Runtime.Engine.Current.Time.Time - seconds;
}
