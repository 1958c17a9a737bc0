using Runtime;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Tarvik.Systems;

/// <summary>
/// The scene component that builds a cascade and runs it once per tick of its <see cref="UpdateType"/>: every
/// execute system in order, then every clean-up system.
/// </summary>
public abstract class SystemsCascadeController : Component
{
    [SerializeField]
    private UpdateType updateType = UpdateType.Normal;

    [SerializeField]
    private bool initializeOnStart = true;

    private SystemsCascadeData? cascadeData;

    /// <summary>The engine tick that runs the cascade.</summary>
    public UpdateType UpdateType
    {
        get => updateType;
        set => updateType = value;
    }

    /// <summary>Whether the component initializes itself when it starts.</summary>
    public bool InitializeOnStart
    {
        get => initializeOnStart;
        set => initializeOnStart = value;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The built cascade while initialized, else null.</summary>
    public SystemsCascadeData? CascadeData => cascadeData;

    protected override void Start()
    {
        if (initializeOnStart)
            Initialize();
    }

    protected override void OnDestroy() => Deinitialize();

    protected override void Update() => Tick(UpdateType.Normal);

    protected override void FixedUpdate() => Tick(UpdateType.Fixed);

    protected override void LateUpdate() => Tick(UpdateType.Late);

    /// <summary>Builds the cascade and runs its initialize systems once; does nothing when already initialized.</summary>
    public virtual void Initialize()
    {
        if (IsInitialized)
            return;
        var bus = GetEventBus();
        var container = GetDiContainer();
        cascadeData = CreateSystems(bus, container)
            ?? throw new InvalidOperationException($"{GetType().Name}.CreateSystems returned no cascade; return a SystemsCascadeData, even an empty one.");
        var initialize = cascadeData.InitializeSystems;
        var initialized = 0;
        try
        {
            for (; initialized < initialize.Count; initialized++)
                initialize[initialized].Initialize();
        }
        catch
        {
            // A half-built cascade would keep its reactive systems listening, and what its initialized systems
            // filed (the queues in the container) would be in the way of the next build: undo both.
            TearDownInitialized(cascadeData, initialize.Take(initialized));
            cascadeData.DestroySystems();
            cascadeData = null;
            throw;
        }
        IsInitialized = true;
    }

    /// <summary>Runs the tear-down systems, then destroys the cascade; does nothing when not initialized.</summary>
    public virtual void Deinitialize()
    {
        if (!IsInitialized || cascadeData is null)
            return;
        var tearDown = cascadeData.TearDownSystems;
        for (var i = 0; i < tearDown.Count; i++)
            Guarded(tearDown[i], static s => ((ITearDownSystem)s).TearDown());
        cascadeData.DestroySystems();
        cascadeData = null;
        IsInitialized = false;
    }

    /// <summary>
    /// One pass. Both loops re-read the list's length, so a system appended during the pass runs in it. A system
    /// that throws is logged and the pass goes on, so one faulty system cannot stall every other one.
    /// </summary>
    public void ExecuteCascade()
    {
        var data = cascadeData;
        if (data is null)
            return;
        var execute = data.ExecuteSystems;
        for (var i = 0; i < execute.Count; i++)
            Guarded(execute[i], static s => ((IExecuteSystem)s).Execute());
        var cleanup = data.CleanupSystems;
        for (var i = 0; i < cleanup.Count; i++)
            Guarded(cleanup[i], static s => ((ICleanupSystem)s).Execute());
    }

    protected abstract SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer);

    protected abstract IEventBus GetEventBus();

    protected abstract IDIContainer GetDiContainer();

    private void TearDownInitialized(SystemsCascadeData data, IEnumerable<IInitializeSystem> initialized)
    {
        var done = new HashSet<object>(initialized, ReferenceEqualityComparer.Instance);
        foreach (var system in data.TearDownSystems)
            if (done.Contains(system))
                Guarded(system, static s => ((ITearDownSystem)s).TearDown());
    }

    private void Tick(UpdateType tick)
    {
        if (IsInitialized && updateType == tick)
            ExecuteCascade();
    }

    private void Guarded(IBaseSystem system, Action<IBaseSystem> run)
    {
        try
        {
            run(system);
        }
        catch (Exception ex)
        {
            Log.Error($"[{GetType().Name}] {system.GetType().Name} failed and the pass went on: {ex}", LogContext.Of(this));
        }
    }
}
