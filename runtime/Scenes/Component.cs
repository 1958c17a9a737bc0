using System.Collections;
using Runtime.Routines;

namespace Runtime.Scenes;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Callbacks are virtual methods the engine calls
/// only where a type overrides them; see the frame order on <see cref="Engine.Frame"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? gameObject;
    // The object's engine, kept here: updates reach it (time, input) every frame, and an object never changes engine.
    private Engine? engine;

    private bool enableCalled;
    private bool started;
    private bool destroyed;

    internal bool Awakened;
    internal bool StartQueued;

    /// <summary>Kept exactly as "enabled, awake and active in the hierarchy": the enable and disable callbacks set and clear it.</summary>
    internal bool EnableCalled
    {
        get => enableCalled;
        set
        {
            enableCalled = value;
            Updatable = started && value && !destroyed;
        }
    }

    internal bool Started
    {
        get => started;
        set
        {
            started = value;
            Updatable = value && enableCalled && !destroyed;
        }
    }

    internal bool Destroyed
    {
        get => destroyed;
        set
        {
            destroyed = value;
            Updatable = started && enableCalled && !value;
        }
    }

    // Started, enable called and not destroyed, in one flag the update walks read for every component every frame.
    internal bool Updatable { get; private set; }
    internal long Sequence;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? NotAttached();

    internal GameObject? GameObjectOrNull => gameObject;

    // Kept out of the getter, which every update reaches, so the getter stays small enough to inline.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public Engine Engine => engine ?? NotAttached().Engine;

    /// <summary>False from the moment the component or its object is destroyed.</summary>
    public bool IsAlive => !Destroyed && gameObject is { IsAlive: true };

    /// <summary>Updates run only while set; toggling it calls enable and disable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsAlive)
                GameObject.Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, awake, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && Awakened && GameObject.ActiveInHierarchy;

    /// <summary>Order among updates: lower runs first, then creation order. The UI event system runs first.</summary>
    public virtual int UpdateOrder => 0;

    internal void Attach(GameObject owner, long sequence)
    {
        gameObject = owner;
        engine = owner.Engine;
        Sequence = sequence;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component and runs its first step before returning. On an inactive or
    /// destroyed object nothing starts, the attempt is logged, and null is returned: treat that as "gone".
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (gameObject is not null)
            Engine.Routines.StopAll(this);
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => gameObject is null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";
}
