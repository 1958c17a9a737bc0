using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 13: gives the aim view the trajectory's length from the Guide statistic, and while the player drags in a
/// running round turns its power line by the sway, by exactly the turn the shot will get.
/// </summary>
public sealed class GameUpdateBallDirectionViewControllerSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    [DIInject]
    private GolfBallDirectionViewController? ballDirectionViewController = null; // filled by the container

    private GameplayPlayerData? playerData;

    public override void Initialize()
    {
        base.Initialize();
        playerData = stateData?.GetPlayerData();
        // A player without statistics keeps the template's length rather than none.
        if (ballDirectionViewController is { IsAlive: true } view && playerData?.gameStatisticsData is { AdditionalArrowLength: > 0f } statistics)
            view.SetMaxAdditionalArrowLength(statistics.AdditionalArrowLength);
    }

    public void Execute()
    {
        if (stateData is { gameState: GameState.ROUND_IN_PROGRESS } && inputData is { IsDragging: true } && ballDirectionViewController is { IsAlive: true } view && playerData is { } player)
            view.UpdateStabilityFactor((player.sightArrowFactor + 1f) * 0.5f);
    }
}
