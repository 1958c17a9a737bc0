using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>Entry 23: a second of game time after a ball left play through a reset zone, puts it back, at rest,
/// on its last safe spot (and the local player's camera behind it), while the round runs.</summary>
public sealed class GameUpdateResetZoneSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    public const float ReturnDelay = 1f;

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    public GolfBallsController? BallsController => ballsController;

    public void Execute()
    {
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state)
            return;
        var now = Runtime.Engine.Current.Time.Time;
        foreach (var player in state.playersData)
        {
            if (player is not { isBallInResetZone: true } || now - player.timeBallHitResetZone < ReturnDelay)
                continue;
            eventBus.Fire(new GameSetPlayerPositionEvent { playerID = player.playerID, position = player.lastBallPosition });
            player.isBallInResetZone = false;
            if (player.playerID == state.GetPlayerID())
                eventBus.Fire(new GameResetPlayerCameraEvent());
        }
    }
}
