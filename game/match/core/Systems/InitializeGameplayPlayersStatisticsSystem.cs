using Project.Services;
using Runtime.Animation;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 2: the local player's shot statistics, each a curve of the player-statistics settings at a whole-number
/// equipment statistic times a factor of the "StandardMode" stake of the current venue. Bots get none: their shots
/// come from the AI planner.
/// </summary>
public sealed class InitializeGameplayPlayersStatisticsSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public override void Initialize()
    {
        base.Initialize();
        if (stateData is null)
            return;
        var statistics = new GameplayPlayerStatisticsData();
        stateData.GetPlayerData().gameStatisticsData = statistics;
        var curves = Core.GetService<GameplayConfigsProviderService>()?.gameplayPlayerStatisticsConfig;
        var stake = GameModeStakes.Standard();
        var equipment = stateData.GetPlayerData().eqStatisticsData ?? new Configs.EquipmentStatisticsData();
        statistics.MaxPower = Evaluate(curves?.arrowPowerToMaxPower, equipment.Power, statistics.MaxPower) * stake.StatMaxPowerScaler;
        statistics.ArrowLength = Evaluate(curves?.arrowGuideToLength, equipment.Guide, statistics.ArrowLength) * stake.StatArrowLengthScaler;
        statistics.AdditionalArrowLength = Evaluate(curves?.arrowGuideToAdditionalLength, equipment.Guide, statistics.AdditionalArrowLength) * stake.StatAdditionalArrowLengthScaler;
        statistics.ArrowSpeed = Evaluate(curves?.arrowStabilityToSpeed, equipment.Stability, statistics.ArrowSpeed) * stake.StatArrowSpeedScaler;
        statistics.ArrowMaxAngle = Evaluate(curves?.arrowAimToMaxAngle, equipment.Aim, statistics.ArrowMaxAngle) * stake.StatArrowMaxAngleScaler;
    }

    // Without the settings asset (or one of its curves) the record's own default stands.
    private static float Evaluate(AnimationCurve? curve, int statistic, float fallback) => curve?.Evaluate(statistic) ?? fallback;
}
