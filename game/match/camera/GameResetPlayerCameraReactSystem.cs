using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>However many resets came in a frame, one turn towards the focus point of the local ball's place.</summary>
public sealed class GameResetPlayerCameraReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameResetPlayerCameraEvent>(bus, container, context)
{
    [DIInject]
    private GolfBallCameraController? ballCameraController = null; // filled by the container

    protected override void Execute(List<GameResetPlayerCameraEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (ballCameraController is not { IsAlive: true, IsInitialized: true } camera)
            return;
        EventBus.Fire(new GamePlayerCameraRotateToEvent { RotateTo = camera.GetCameraFocusPoint() });
    }
}
