using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match.AI;

/// <summary>
/// Entry 15, the bots' turn driver: each bot with a resting ball reacts, aims, asks for its plan, waits for a
/// moving obstacle if the plan says so, and hits. Any frame its ball moves, holes or sits in a reset zone puts it
/// back to idle, so a pushed ball starts over with new timings once it rests.
/// </summary>
public sealed class GameUpdateAiSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    /// <summary>Seconds after a hit in which the bot does nothing, while the hit is still being applied.</summary>
    public const float HitGuard = 0.3f;

    /// <summary>
    /// Speed (units/s) up to which a bot's ball counts as resting. The physics leaves a ball at rest on the course
    /// with tiny velocity spikes above the ball's own "moving" threshold, which sent the bot back to idle before its
    /// reaction time ran out, so it never shot again.
    /// </summary>
    public const float RestingSpeed = 0.05f;

    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container

    public bool DEBUG;
    private bool isInitialized;

    public override void Initialize()
    {
        base.Initialize();
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state)
            return;
        var t = Runtime.Engine.Current.Time.Time;
        foreach (var bot in state.playersData)
        {
            if (bot is not { isAI: true })
                continue;
            if (t - bot.hitBallEventTime < HitGuard)
                continue;
            if (!CanAiShot(bot))
            {
                bot.shotDelayPrepared = bot.hitBallPrepared = bot.isAiming = bot.isReacting = false;
                continue;
            }
            if (!bot.shotDelayPrepared)
            {
                eventBus.Fire(new GameAiPrepareToShotEvent { playerID = bot.playerID, preparingDurationOnly = true });
                continue;
            }
            if (bot.isReacting && t - bot.startReactionTime >= bot.reactionTime)
            {
                bot.isReacting = false;
                bot.isAiming = true;
                bot.aimStartTime = t;
                continue;
            }
            if (bot.isAiming && t - bot.aimStartTime >= bot.aimDuration)
            {
                bot.isAiming = false;
                eventBus.Fire(new GameAiPrepareToShotEvent { playerID = bot.playerID, preparingDurationOnly = false });
                continue;
            }
            if (bot.hitBallPrepared && t - bot.obstacleDelayStartTime >= bot.obstacleDelayDuration)
            {
                bot.shotDelayPrepared = bot.hitBallPrepared = false;
                bot.hitBallEventTime = t;
                eventBus.Fire(new GameHitBallEvent { playerID = bot.playerID, power = bot.power, worldDirection = bot.hitDirection });
            }
        }
    }

    /// <summary>A running round, the bot's ball neither in the hole nor in a reset zone, resting and not held.</summary>
    public bool CanAiShot(GameplayPlayerData playerData)
    {
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS } || playerData.isBallInHole || playerData.isBallInResetZone)
            return false;
        return ballsController?.GetBallController(playerData.playerID)?.BallMoveController is { } mover && mover.MovingSpeed <= RestingSpeed
            // A ball a course element holds (a cannon's slot, a teleport) refuses shots: the bot waits for it.
            && !mover.IsHeld;
    }
}
