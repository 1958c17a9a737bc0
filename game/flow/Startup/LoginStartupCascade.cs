using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Loader;

namespace Project.Startup;

/// <summary>The start-up's own loader cascade: the loader queue's systems, then one that queues the steps (the version check, the
/// consent question, the sprites provider, the fly-in canvas, the video-ads wrapper, any steps of the host's, the two logins, the missing arenas) and
/// starts it. After the queue is done it keeps the backend login's retries going until they succeed.</summary>
public sealed class LoginStartupCascade : SystemsCascadeController
{
    internal LoginStartup? Startup;
    private BackendLoginStep? backendStep;

    /// <summary>The backend login of this start; null until the cascade has made its steps.</summary>
    internal BackendLoginStep? BackendStep => backendStep;

    public override void Initialize()
    {
        if (IsInitialized)
            return;
        var container = GetComponent<DIContainer>()!;
        var bus = GetComponent<EventBus>()!;
        container.Initialize();
        bus.Initialize();
        if (container.GetReference<IEventBus>() is null)
            container.Register(bus, null, typeof(IEventBus));
        base.Initialize();
    }

    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer)
    {
        var startup = Startup ?? throw new InvalidOperationException("The login cascade needs its LoginStartup.");
        var (gameServices, backend) = startup.MakeSteps(eventBus);
        backendStep = backend;
        eventBus.Register<LoaderProgressEvent>(UI.Windows.LoadingWindow.OnLoaderProgress);
        return new SystemsCascadeData()
            .Add(new LoaderQueueSystems(eventBus, diContainer))
            .Add(new QueueStepsSystem(diContainer, [new AppUpdateCheckLoaderCommand(eventBus), new WaitingForConsentStep(eventBus), new InitializeSpriteProviderLoaderStep(eventBus), new InitializeParticlesCanvasLoaderStep(eventBus),
                new InitializeVideoAdsWrapperLoaderStep(eventBus),
                .. startup.MakeStepsBeforeLogin(eventBus), gameServices, backend, new InitializeDebugPanelLoaderStep(eventBus), new DownloadMissingArenasLoaderStep(eventBus),
                new Ads.Signage.InitializeSignageLoaderStep(eventBus)]));
    }

    protected override IEventBus GetEventBus() => GetComponent<EventBus>()!;

    protected override IDIContainer GetDiContainer() => GetComponent<DIContainer>()!;

    protected override void Update()
    {
        base.Update();
        if (backendStep is { IsFinished: true } step)
        {
            step.Tick();
            // The steps after the login (the missing arenas) still run on this cascade.
            if ((step.IsLoggedIn && AllStepsFinished()) || step.IsAbandoned)
                Runtime.Scenes.GameObject.Destroy(GameObject);
        }
    }

    private bool AllStepsFinished() => GetComponent<DIContainer>()?.GetReference<LoaderQueue>() is not { } queue || queue.Steps.All(s => s.IsFinished);

    /// <summary>Queues the steps in order and starts the loader once the queue exists.</summary>
    private sealed class QueueStepsSystem(IDIContainer container, LoaderStep[] steps) : IInitializeSystem
    {
        public void Initialize()
        {
            var queue = container.GetReference<LoaderQueue>() ?? throw new InvalidOperationException("The loader queue is missing: LoaderQueueSystems must come first.");
            queue.Steps.AddRange(steps);
            queue.IsStarted = true;
        }
    }
}
