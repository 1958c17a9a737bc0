/*
 * Answers each reset request by rewriting the player's record directly, freezing the ball through
 * its controller, and handing the spawn point on as a position event instead of moving the ball
 * here.
 */
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Entry 25: a ball back to its player's spawn point on the current level, frozen, its round flags cleared.</summary>
public sealed class GameResetPlayerForNewRoundReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameResetPlayerForNewRoundReactEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    protected override void Execute(List<GameResetPlayerForNewRoundReactEvent> events)
    {
        foreach (var e in events)
        {
            // Marked before the level check, so a request that finds no live level is used up
            // without resetting anything.
            e.IsDestroyed = true;
            if (arenaLevelsData?.currentLevel is not { IsAlive: true } level)
                continue;
            var spawn = level.GetSpawnPosition(e.playerID);
            if (stateData?.GetPlayerData(e.playerID) is { } player)
            {
                player.lastBallPosition = spawn;
                // A flag left true would make SetNotInHolePlayersStrokes skip this player, leaving
                // an unfinished hole without its penalty.
                player.isBallInHole = false;
                player.isBallInResetZone = false;
                player.isAiming = false;
                player.isReacting = false;
                player.shotDelayPrepared = false;
                player.hitBallPrepared = false;
            }
            // The ball stays frozen until GameStartRoundReactSystem unfreezes the balls; this and
            // the position event happen even when no player record was found.
            ballsController?.GetBallController(e.playerID)?.BallMoveController?.FreezeBall(true);
            EventBus.Fire(new GameSetPlayerPositionEvent { playerID = e.playerID, position = spawn });
        }
    }
}
