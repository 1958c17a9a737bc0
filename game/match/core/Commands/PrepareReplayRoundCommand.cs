using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// Before every round, with replays enabled: the recording gets the round with the balls' spawn positions, or the
/// playback puts the balls where the recording's coming round started them. Ready at once.
/// </summary>
public sealed class PrepareReplayRoundCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container
    [DIInject] private ReplayController? replayController = null; // filled by the container; none without replays

    public override void PerformCommand()
    {
        if (replayController is { IsAlive: true } replay && stateData is not null && ballsController is not null)
            replay.PrepareRound(arenaLevelsData?.currentLevelName ?? "", stateData.currentRoundIndex + 1);
        isReady = true;
    }
}
