using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 12: the local player's aim sway, once a frame in a running round while its ball is out: the width times
/// the sine of the speed times the round's time, scaled by the drag's power (no drag, no sway). The clock starts
/// with the round, so a round played again with the same input sways the same (a replay, a recorded script).
/// </summary>
public sealed class GameUpdateGameplayStatisticsFactorsSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    private GameplayPlayerData? playerData;

    public override void Initialize()
    {
        base.Initialize();
        playerData = stateData?.GetPlayerData();
    }

    public void Execute()
    {
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state || playerData is not { isBallInHole: false } player)
            return;
        var statistics = player.gameStatisticsData ?? new GameplayPlayerStatisticsData();
        var power = inputData?.CurrentPower ?? 0f;
        player.sightArrowFactor = statistics.ArrowMaxAngle / 180f * MathF.Sin(statistics.ArrowSpeed * (Runtime.Engine.Current.Time.Time - state.roundStartTime)) * power;
    }
}
