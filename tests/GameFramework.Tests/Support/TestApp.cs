using Runtime;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace GameFramework.Tests.Support;

/// <summary>
/// A fresh headless engine with one application object: a container, a bus that stores every event (as the
/// game's bus does) and a cascade controller whose systems the test supplies. One frame is one pass.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly BoundEngine bound;

    public TestApp(Func<TestApp, SystemsCascadeData> build, bool initializeOnStart = true, bool storeAllEvents = true)
    {
        bound = new BoundEngine();
        Root = new GameObject("App");
        Container = Root.AddComponent<DIContainer>();
        Bus = Root.AddComponent<EventBus>();
        Bus.storeAllEventsInCollector = storeAllEvents;
        Controller = Root.AddComponent<TestCascadeController>();
        Controller.InitializeOnStart = initializeOnStart;
        Controller.Build = (_, _) => build(this);
        Controller.App = this;
    }

    public Engine Engine => bound.Engine;

    public LogCapture Log => bound.Log;

    public GameObject Root { get; }

    public DIContainer Container { get; }

    public EventBus Bus { get; }

    public TestCascadeController Controller { get; }

    /// <summary>The number of passes run so far; the pass in progress while a system runs.</summary>
    public int Pass { get; private set; }

    /// <summary>Runs one frame, which runs one pass of an initialized cascade.</summary>
    public void RunPass()
    {
        Pass++;
        Engine.Frame(1f / 60f);
    }

    public void RunPasses(int count)
    {
        for (var i = 0; i < count; i++)
            RunPass();
    }

    public void Dispose()
    {
        bound.Dispose();
    }
}

/// <summary>The application's controller as the game builds it: it sets up its bus and container and files them globally.</summary>
public sealed class TestCascadeController : SystemsCascadeController
{
    public Func<IEventBus, IDIContainer, SystemsCascadeData> Build { get; set; } = (_, _) => new SystemsCascadeData();

    public TestApp? App { get; set; }

    public override void Initialize()
    {
        if (IsInitialized)
            return;
        var container = GetComponent<DIContainer>()!;
        var bus = GetComponent<EventBus>()!;
        container.Initialize();
        bus.Initialize();
        if (container.GetReference<IEventBus>() is null)
        {
            container.Register(bus, null, typeof(IEventBus));
            container.Register(bus.GetCollector(), null, null);
        }
        base.Initialize();
    }

    protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) => Build(eventBus, diContainer);

    protected override IEventBus GetEventBus() => GetComponent<EventBus>()!;

    protected override IDIContainer GetDiContainer() => GetComponent<DIContainer>()!;
}
