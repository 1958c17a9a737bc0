using Runtime.Tweening;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// Entry 5: applies the last slow-motion request of a frame by tweening the engine's time scale in real time (the
/// slowing must not slow its own tween). Slowing down happens only in a running round; going back, always. A new
/// request ends the tween still running, so a stop is never lost under a longer slow-down.
/// </summary>
public sealed class GameSlowMotionReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameSlowMotionEvent>(bus, container, context)
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container

    private Tween? timeScaleTween;

    protected override void Execute(List<GameSlowMotionEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        var last = events[^1];
        if (last.targetTimeScale < 0.99f && stateData?.gameState != GameState.ROUND_IN_PROGRESS)
            return;
        var time = Runtime.Engine.Current.Time;
        if (timeScaleTween is { IsActive: true })
            timeScaleTween.Kill();
        if (last.duration <= 0f)
        {
            time.TimeScale = last.targetTimeScale;
            timeScaleTween = null;
            return;
        }
        timeScaleTween = Tweens.To(() => time.TimeScale, v => time.TimeScale = v, last.targetTimeScale, last.duration)
            .SetEase(last.ease)
            .SetUpdate(true);
    }
}
