using Project.Analytics;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Watches the application's pause and resume during a match: reports both to analytics and, on resume, fires
/// <see cref="ReturnFromPauseEvent"/> with the real time spent away. Nothing happens before its initialization, so
/// the time since the application started is never taken for time away. Quitting the game in a standard match
/// gives the match up there and then, while the services can still send its report.
/// </summary>
public sealed class GamePauseTriggerBehaviour : Component
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayTutorialData? tutorialData = null; // filled by the container

    private IEventBus? eventBus;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;
    private double timeWhenPause;
    private bool isInitialized;
    private bool isPaused;

    public bool IsInitialized => isInitialized;

    public GameplayStateData? StateData => stateData;

    public void Initialize(IEventBus bus, IDIContainer diContainer, object diContext)
    {
        eventBus = bus;
        diContainer.Fetch(this, diContext, false);
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
        isInitialized = true;
    }

    protected override void OnApplicationQuit()
    {
        if (isInitialized)
            MatchForfeit.ForfeitIfRunning(stateData, tutorialData);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!isInitialized)
            return;
        var now = Runtime.Engine.Current.Time.RealtimeSinceStartupAsDouble;
        if (paused)
        {
            timeWhenPause = now;
            isPaused = true;
            analyticsEventsWrapper?.PauseStart(true);
            return;
        }
        // A resume without a pause of this match before it (the match began while paused) is no time away.
        if (eventBus is null || !isPaused)
            return;
        isPaused = false;
        var away = (float)(now - timeWhenPause);
        eventBus.Fire(new ReturnFromPauseEvent { TimeInPause = away });
        analyticsEventsWrapper?.PauseEnd(true, (int)away);
    }
}
