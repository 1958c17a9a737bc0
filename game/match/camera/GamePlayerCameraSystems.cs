using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 31, the ball camera's sub-cascade, first form: the reset pair, which turns the camera to the level's focus
/// point after every reset. The aiming effects, finger turning, focus turns and shake come with the camera's own issue.
/// </summary>
public sealed class GamePlayerCameraSystems : SystemsCascadeData
{
    public GamePlayerCameraSystems(IEventBus eventBus, IDIContainer diContainer, object diContext)
    {
        Add(new GameResetPlayerCameraReactSystem(eventBus, diContainer, diContext));
        Add(new GamePlayerCameraRotateToReactSystem(eventBus, diContainer, diContext));
    }
}
