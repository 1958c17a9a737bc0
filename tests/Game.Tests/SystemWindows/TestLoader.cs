/*
 * Runs a loader cascade on a bare game object, so that a test can feed it chosen steps and follow
 * it through the loading window and a finished flag. Start sets up the container and the bus,
 * subscribes the handlers, and initializes the cascade last. QueueSteps then moves the steps into
 * the LoaderQueue it finds in the container.
 */
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Loader;
using UI.Windows;

namespace Game.Tests.SystemWindows;

/// <summary>A loader cascade of its own with the steps given, started at once.</summary>
internal sealed class TestLoader : SystemsCascadeController
{
    private LoaderStep[] steps = [];

    public bool IsDone { get; private set; }

    public static TestLoader Start(Func<IEventBus, LoaderStep[]> make, Action? afterProgress = null)
    {
        var root = new GameObject("TestLoader");
        root.AddComponent<DIContainer>().Initialize();
        var bus = root.AddComponent<EventBus>();
        bus.Initialize();
        var loader = root.AddComponent<TestLoader>();
        bus.Register<LoaderProgressEvent>(LoadingWindow.OnLoaderProgress);
        bus.Register<LoaderProgressEvent>(_ => afterProgress?.Invoke());
        bus.Register<LoaderFinishedEvent>(_ => loader.IsDone = true);
        // The steps take the bus, so they can be made only now; CreateSystems reads this field, so
        // it is filled before Initialize.
        loader.steps = make(bus);
        loader.Initialize();
        return loader;
    }

    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) =>
        new SystemsCascadeData().Add(new LoaderQueueSystems(eventBus, diContainer)).Add(new QueueSteps(diContainer, steps));

    protected override IEventBus GetEventBus() => GetComponent<EventBus>()!;

    protected override IDIContainer GetDiContainer() => GetComponent<DIContainer>()!;

    private sealed class QueueSteps(IDIContainer container, LoaderStep[] steps) : IInitializeSystem
    {
        public void Initialize()
        {
            var queue = container.GetReference<LoaderQueue>()!;
            queue.Steps.AddRange(steps);
            queue.IsStarted = true;
        }
    }
}

/// <summary>Ready once <paramref name="seconds"/> of the engine's unscaled time have passed since it began.</summary>
internal sealed class HeldStep(IEventBus bus, string key, Runtime.Engine engine, float seconds) : LoaderStep(bus)
{
    /// <summary>
    /// Until PerformStep stamps the time, elapsed time is hugely negative: not ready, progress
    /// clamped to 0. With a start at 10 and 2 seconds to hold, time 11 gives progress 0.5 and time
    /// 12 makes it ready.
    /// </summary>
    private float start = float.MaxValue;

    public override bool IsReady() => engine.Time.UnscaledTime - start >= seconds;

    public override float GetProgress() => Math.Clamp((engine.Time.UnscaledTime - start) / seconds, 0f, 1f);

    public override string GetDescription() => key;

    public override void PerformStep() => start = engine.Time.UnscaledTime;
}
