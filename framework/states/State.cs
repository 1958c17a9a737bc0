using System.Collections;

namespace Veltrane.States;

/// <summary>
/// Base of the application states the state service creates by type name (so every subclass has a constructor
/// without arguments). Subclasses override the hooks; the service runs them through the hook runners, each of which
/// calls the hooks and then raises the matching event.
/// </summary>
public abstract class State : IState
{
    private Action? exitedWithoutArgument;

    public event Action? Created;

    public event Action? Destroyed;

    public event Action? Loaded;

    public event Action? Unloaded;

    /// <summary>Raised with the previous state once this state was entered.</summary>
    public event Action<IState?>? Entered;

    /// <summary>Raised with the next state once this state was left.</summary>
    public event Action<IState?>? Exited;

    public event Action<IState?>? Activated;

    public event Action<IState?>? Deactivated;

    // The facade's contract sees the exit without the next state.
    event Action IState.Exited
    {
        add => exitedWithoutArgument += value;
        remove => exitedWithoutArgument -= value;
    }

    /// <summary>The configured identifier (a substate's key), set by the service right after creation.</summary>
    public string Identifier { get; set; } = "";

    public string Key
    {
        get => Identifier;
        set => Identifier = value;
    }

    public bool HasResourcesLoaded { get; protected set; }

    public virtual ITransitionDefinition? DefaultTransitionDefinitionAsOrigin => null;

    public virtual ITransitionDefinition? DefaultTransitionDefinitionAsTarget => null;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Loads the state's resources; the switch waits for it.</summary>
    protected internal virtual IEnumerator ProcessLoad()
    {
        yield break;
    }

    protected internal virtual void OnLoaded() => HasResourcesLoaded = true;

    /// <summary>Releases the state's resources; <paramref name="loadedState"/> is the state loaded next, or null.</summary>
    protected internal virtual IEnumerator ProcessUnload(IState? loadedState)
    {
        yield break;
    }

    protected internal virtual void OnUnloaded() => HasResourcesLoaded = false;

    protected internal virtual void OnEnter(IState? previousState)
    {
    }

    protected internal virtual void OnEntered(IState? previousState)
    {
    }

    protected internal virtual void OnExit(IState? nextState)
    {
    }

    protected internal virtual void OnExited(IState? nextState)
    {
    }

    protected internal virtual void BecameActive(IState? previousActiveState)
    {
    }

    protected internal virtual void OnActivated(IState? previousActiveState)
    {
    }

    protected internal virtual void BecameInactive(IState? currentActiveState)
    {
    }

    protected internal virtual void OnDeactivated(IState? currentActiveState)
    {
    }

    /// <summary>The platform back request while this state is active: hides the focused window.</summary>
    public virtual void ProcessBackRequest() => Core.UI?.HideCurrentFocusedWindow();

    internal void RunCreated()
    {
        OnCreated();
        Created?.Invoke();
    }

    internal void RunDestroyed()
    {
        OnDestroyed();
        Destroyed?.Invoke();
    }

    internal void RunLoaded()
    {
        OnLoaded();
        Loaded?.Invoke();
    }

    internal void RunUnloaded()
    {
        OnUnloaded();
        Unloaded?.Invoke();
    }

    internal void RunEntered(IState? previousState)
    {
        OnEntered(previousState);
        OnEnter(previousState);
        Entered?.Invoke(previousState);
    }

    internal void RunExited(IState? nextState)
    {
        OnExited(nextState);
        OnExit(nextState);
        Exited?.Invoke(nextState);
        exitedWithoutArgument?.Invoke();
    }

    internal void RunActivated(IState? previousActiveState)
    {
        OnActivated(previousActiveState);
        BecameActive(previousActiveState);
        Activated?.Invoke(previousActiveState);
    }

    internal void RunDeactivated(IState? currentActiveState)
    {
        OnDeactivated(currentActiveState);
        BecameInactive(currentActiveState);
        Deactivated?.Invoke(currentActiveState);
    }

    public override string ToString() => $"{GetType().Name} '{Identifier}'";
}
