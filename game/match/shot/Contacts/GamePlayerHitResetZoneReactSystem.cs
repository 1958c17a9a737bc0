using System.Numerics;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// Entry 22: a ball that touched a reset zone disappears with a splash (water) or a puff, and in a running round is
/// marked to come back a second later; a ball within 0.4 of the hole is never reset, and a ball already in the
/// hole or out of play is left alone.
/// </summary>
public sealed class GamePlayerHitResetZoneReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GamePlayerHitResetZoneEvent>(bus, container, context)
{
    public const string SplashEffectPath = "Prefabs/Effects/SplashEffect";
    public const string DisappearEffectPath = "Prefabs/Effects/BallDisappearEffect";
    public const string SplashSound = "splashWater";
    public const string DisappearSound = "ballDisappear";

    [DIInject]
    private GameplayArenaLevelsData? gameplayArenaLevels = null; // filled by the container

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    public float safeResetZoneDistanceFromHole = 0.4f;

    protected override void Execute(List<GamePlayerHitResetZoneEvent> events)
    {
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (stateData is not { } state || ballsController?.GetBallController(e.playerID) is not { } ball || ball.BallMoveController is not { } mover)
                continue;
            var position = mover.GetBallPosition();
            if (gameplayArenaLevels?.currentLevel is { IsAlive: true } level && Vector3.Distance(position, level.GetHolePosition()) < safeResetZoneDistanceFromHole)
                continue;
            if (state.gameState == GameState.ROUND_IN_PROGRESS)
            {
                if (state.GetPlayerData(e.playerID) is not { } player || player.isBallInHole || player.isBallInResetZone)
                    continue;
                player.isBallInResetZone = true;
                player.timeBallHitResetZone = Runtime.Engine.Current.Time.Time;
                if (e.playerID == state.GetPlayerID())
                    state.totalResetZoneHit++;
            }
            ball.EnableGolfBallController(false);
            EventBus.Fire(new GamePlayEffectEvent
            {
                position = position + new Vector3(0f, e.isWaterCollider ? 0.035f : 0.125f, 0f),
                effectPath = e.isWaterCollider ? SplashEffectPath : DisappearEffectPath,
                soundKey = e.isWaterCollider ? SplashSound : DisappearSound,
            });
        }
    }
}
