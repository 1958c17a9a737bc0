using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 31, the ball camera's sub-cascade: the aiming effects, the finger's turning and the relaxing step back to
/// rest, the focus turn while the ball rolls, the impact shake, and the reset pair that snaps the camera to the
/// level's focus point.
/// </summary>
public sealed class GamePlayerCameraSystems : SystemsCascadeData
{
    public GamePlayerCameraSystems(IEventBus eventBus, IDIContainer diContainer, object diContext)
    {
        Add(new GamePlayerCameraDuringAimingSystem(eventBus, diContainer, diContext));
        Add(new GamePlayerCameraManuallyRotateSystem(eventBus, diContainer, diContext));
        Add(new GamePlayerCameraFocusSystem(eventBus, diContainer, diContext));
        Add(new GameShakeCameraEfectReactSystem(eventBus, diContainer, diContext));
        Add(new GameResetPlayerCameraReactSystem(eventBus, diContainer, diContext));
        Add(new GamePlayerCameraRotateToReactSystem(eventBus, diContainer, diContext));
    }
}
