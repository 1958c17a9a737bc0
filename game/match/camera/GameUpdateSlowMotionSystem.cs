using Runtime.Tweening;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 6: ends slow motion at the latest 0.21 s of game time after it was seen to start (game time runs slowed,
/// so that is well over a second of real time at 0.18), or in the first frame after the round stops running.
/// </summary>
public sealed class GameUpdateSlowMotionSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    public const float MaxSlowmoDuration = 0.21f;

    [DIInject] private GameplayStateData? stateData = null; // filled by the container

    private float slowmoStartTime = -1f;
    private bool isSlowmoActive;

    public void Execute()
    {
        var time = Runtime.Engine.Current.Time;
        if (stateData?.gameState == GameState.ROUND_IN_PROGRESS)
        {
            if (!isSlowmoActive && time.TimeScale < 0.99f)
            {
                isSlowmoActive = true;
                slowmoStartTime = time.Time;
            }
            if (!isSlowmoActive)
                return;
            if (time.Time - slowmoStartTime >= MaxSlowmoDuration)
            {
                StopSlowmotion();
                ClearState();
            }
            else if (time.TimeScale >= 0.99f)
            {
                ClearState();
            }
            return;
        }
        if (isSlowmoActive)
        {
            StopSlowmotion();
            ClearState();
        }
    }

    public void StopSlowmotion() =>
        eventBus.Fire(new GameSlowMotionEvent { targetTimeScale = 1f, duration = 0.21f, ease = Ease.OutQuad });

    private void ClearState()
    {
        isSlowmoActive = false;
        slowmoStartTime = -1f;
    }
}
