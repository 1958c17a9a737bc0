using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Turns the ball camera to face a point from the local ball at once (a one-frame snap), in arrival order.</summary>
public sealed class GamePlayerCameraRotateToReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GamePlayerCameraRotateToEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GolfBallCameraController? ballCameraController = null; // filled by the container

    protected override void Execute(List<GamePlayerCameraRotateToEvent> events)
    {
        var ball = stateData is null ? null : ballsController?.GetBallController(stateData.GetPlayerID())?.BallMoveController;
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (ball is null || ballCameraController is not { IsAlive: true } camera)
                continue;
            var b = ball.GetBallPosition();
            if (System.Numerics.Vector3.Distance(e.RotateTo, b) < 0.001f)
                continue;
            camera.ResetCameraDamping();
            camera.SetOrbitalRotation(MathF.Atan2(e.RotateTo.X - b.X, e.RotateTo.Z - b.Z) * 57.29578f);
        }
    }
}
