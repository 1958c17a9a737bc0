/*
 * Turns a request, given as a key or as a type, into a switch routine or a substate entry. The
 * shorter overloads fill in defaults and end in a full one, which checks the request, gets the
 * instance and hands it to SwitchTo or EnterSubstate. Those start routines without waiting for
 * them, so a returned object may still be loading. Switches, reloads and the generic exit are
 * refused with a logged error during a running switch, while the other exits and the unloads go
 * through RunWhenNotSwitching and wait for its end.
 */
namespace Veltrane.States;

// The public operations: switching, entering and leaving states and substates.
public partial class StateService
{
    public void SwitchState(string stateName) => SwitchState(stateName, null, LoadingWindowBehaviour.Default);

    public void SwitchState(string stateName, Action<IState>? callback) => SwitchState(stateName, callback, LoadingWindowBehaviour.Default);

    public void SwitchState(string stateName, LoadingWindowBehaviour loadingWindowBehaviour) => SwitchState(stateName, null, loadingWindowBehaviour);

    public void SwitchState(string stateName, Action<IState>? callback, LoadingWindowBehaviour loadingWindowBehaviour)
    {
        // Checked before GetStateInstance, which may construct the state and run its RunCreated
        // hook, so a refused request creates nothing.
        if (!CanSwitch(stateName))
            return;
        if (GetStateInstance(stateName, false) is not { } state)
            return;
        SwitchTo(state, callback, loadingWindowBehaviour);
    }

    public T? SwitchState<T>() where T : State => SwitchState<T>(null, LoadingWindowBehaviour.Default);

    public T? SwitchState<T>(Action<IState>? callback) where T : State => SwitchState<T>(callback, LoadingWindowBehaviour.Default);

    public T? SwitchState<T>(LoadingWindowBehaviour loadingWindowBehaviour) where T : State => SwitchState<T>(null, loadingWindowBehaviour);

    public T? SwitchState<T>(Action<IState>? callback, LoadingWindowBehaviour loadingWindowBehaviour) where T : State
    {
        if (!CanSwitch(typeof(T).FullName!))
            return null;
        // An empty key means that no configured state has this type. The object returned below
        // comes back while its switch may still be running, so callers that need it entered should
        // use the callback.
        var key = configReader.GetStateKeyForType(typeof(T), false);
        if (key.Length == 0 || GetStateInstance(key, false) is not { } state)
            return null;
        SwitchTo(state, callback, loadingWindowBehaviour);
        return state as T;
    }

    public void EnterState(string stateIdentifier) => EnterState(stateIdentifier, null, LoadingWindowBehaviour.Default);

    public void EnterState(string stateIdentifier, Action<IState>? enterStateCallback) =>
        EnterState(stateIdentifier, enterStateCallback, LoadingWindowBehaviour.Default);

    public void EnterState(string stateIdentifier, LoadingWindowBehaviour loadingWindowBehaviour) =>
        EnterState(stateIdentifier, null, loadingWindowBehaviour);

    /// <summary>Enters the substate of that key, or else switches to the state of that identifier.</summary>
    public void EnterState(string stateIdentifier, Action<IState>? enterStateCallback, LoadingWindowBehaviour loadingWindowBehaviour)
    {
        // Substates win over states: 'menu' is first sought among the substates, cached as
        // 'sub_menu', and treated as a state identifier only if that gives nothing.
        if (GetSubstateInstance(stateIdentifier) is { } substate)
        {
            // For a substate the callback is tied to its leaving, whereas SwitchState runs it at
            // the end of the switch. The loading window argument has no effect on this path,
            // because the substate's own showLoadingWindow setting decides.
            EnterSubstate(substate, enterStateCallback is null ? null : s => enterStateCallback((IState)s));
            return;
        }
        SwitchState(stateIdentifier, enterStateCallback, loadingWindowBehaviour);
    }

    public T? EnterState<T>() where T : State => EnterState<T>(null, LoadingWindowBehaviour.Default);

    public T? EnterState<T>(Action<IState>? enterStateCallback) where T : State => EnterState<T>(enterStateCallback, LoadingWindowBehaviour.Default);

    public T? EnterState<T>(LoadingWindowBehaviour loadingWindowBehaviour) where T : State => EnterState<T>(null, loadingWindowBehaviour);

    public T? EnterState<T>(Action<IState>? enterStateCallback, LoadingWindowBehaviour loadingWindowBehaviour) where T : State
    {
        // The type alone picks the route, so unlike the string overload this one does no substate
        // lookup for a plain state.
        if (!typeof(ISubState).IsAssignableFrom(typeof(T)))
            return SwitchState<T>(enterStateCallback, loadingWindowBehaviour);
        var key = configReader.GetStateKeyForType(typeof(T), true);
        if (key.Length == 0 || GetSubstateInstance(key) is not { } substate)
            return null;
        EnterSubstate(substate, enterStateCallback is null ? null : s => enterStateCallback((IState)s));
        return substate as T;
    }

    public SubState? EnterSubstate(string stateKey) => EnterSubstate(stateKey, null);

    void IStateService.EnterSubstate(string key) => EnterSubstate(key, null);

    /// <summary>Pushes the substate of that key; <paramref name="callback"/> runs once, when it is about to leave.</summary>
    public SubState? EnterSubstate(string stateKey, Action<ISubState>? callback)
    {
        // Tested before the lookup so that a refused entry creates no instance. The private
        // overload tests again, because EnterState calls it directly.
        if (IsSwitchingState)
        {
            Log.Error("Can't enter substate, because is currently in state switching progress");
            return null;
        }
        return GetSubstateInstance(stateKey) is { } substate ? EnterSubstate(substate, callback) : null;
    }

    public T? EnterSubstate<T>() where T : SubState => EnterSubstate<T>(null);

    public T? EnterSubstate<T>(Action<ISubState>? callback) where T : SubState
    {
        // The first configured substate with this type name wins; if two keys share one type, the
        // second can be reached only by its key.
        var key = ConfigNode.subStates.FirstOrDefault(s => s.type == typeof(T).FullName)?.key;
        if (key is null)
        {
            Log.ErrorFormat("Can't find state key corresponding type ('{0}')", typeof(T).FullName);
            return null;
        }
        return EnterSubstate(key, callback) as T;
    }

    /// <summary>Unloads the loaded substate of that key.</summary>
    public void UnloadSubstate(string key)
    {
        // Looks among the loaded instances only, so an unknown key or a substate that is not
        // loaded does nothing and creates nothing.
        if (loadedStates.TryGetValue(LookupKey(key, true), out var state) && state is SubState substate)
            UnloadSubstate(substate);
    }

    public void UnloadSubstate(ISubState substate)
    {
        if (substate is not SubState loaded)
        {
            Log.ErrorFormat("Invalid substate type. Substate has to be of type '{0}'", typeof(SubState).FullName);
            return;
        }
        RunWhenNotSwitching(() => UnloadSubstateNow(loaded));
    }

    public void ReloadCurrentState() => ReloadCurrentState(LoadingWindowBehaviour.Default, null);

    public void ReloadCurrentState(LoadingWindowBehaviour loadingWindowBehaviour) => ReloadCurrentState(loadingWindowBehaviour, null);

    public void ReloadCurrentState(Action<IState>? callback) => ReloadCurrentState(LoadingWindowBehaviour.Default, callback);

    /// <summary>Runs the whole switch from the active state to itself, releasing its scenes first.</summary>
    public void ReloadCurrentState(LoadingWindowBehaviour loadingWindowBehaviour, Action<IState>? callback)
    {
        if (IsSwitchingState)
        {
            Log.Error("Can't switch state, because is currently in state switching progress");
            return;
        }
        if (Active is SubState)
        {
            Log.Error("Can't reload state, as the current active state is a substate");
            return;
        }
        // With nothing active, as before StartUp, a reload ends here silently.
        if (Active is not State active)
            return;
        // Passing true makes the switch unload the released scenes before they are locked again.
        // Otherwise, unless the state's data asks for an early release, its scenes would be locked
        // again by the time UpdateScenes looks and would stay loaded instead of being loaded
        // afresh.
        StartSwitch(active, StateDataOf(active), true, callback, loadingWindowBehaviour);
    }

    public void SwitchToIdleState(Action<IState>? callback)
    {
        if (IsSwitchingState)
        {
            Log.Error("Can't switch state to IdleState, because is currently in state switching progress");
            return;
        }
        // The idle state is built here with its own data and needs no configured entry, so the
        // default-config test of CanSwitch does not apply. ForceShow also makes the switch hide
        // the window at its end, whatever the data says.
        var data = new StateData { identifier = CoreIdleState.StateIdentifier, type = typeof(CoreIdleState).FullName! };
        StartSwitch(new CoreIdleState(), data, false, callback, LoadingWindowBehaviour.ForceShow);
    }

    /// <summary>Leaves the top of the stack: a substate returns to the state below, a state goes to idle. Waits for a running switch.</summary>
    public void ExitCurrentState() => RunWhenNotSwitching(ExitCurrentStateNow);

    /// <summary>
    /// The test sits inside the deferred action, so the identifier is compared with the top of the
    /// stack after a running switch has ended, not at the time of the call.
    /// </summary>
    public void ExitState(string identifier) => RunWhenNotSwitching(() =>
    {
        if (stateStack.Count == 0 || stateStack[^1].Key != identifier)
        {
            Log.ErrorFormat("Cannot exit inactive State '{0}'", identifier);
            return;
        }
        ExitCurrentStateNow();
    });

    public void ExitState(IState state) => RunWhenNotSwitching(() =>
    {
        // A state that has already left the stack is ignored; one that is still on it but covered
        // by another is reported.
        if (!stateStack.Contains(state))
            return;
        if (stateStack[^1] == state)
            ExitCurrentStateNow();
        else
            Log.ErrorFormat("Cannot exit inactive State '{0}'", state.Key);
    });

    public void ExitState<T>() where T : IState
    {
        if (IsSwitchingState)
        {
            Log.ErrorFormat("Can't exit state '{0}', because is currently in state switching progress", typeof(T).Name);
            return;
        }
        // The match includes derived types: with SubState as T, whichever substate is on top is
        // left.
        if (stateStack.Count > 0 && stateStack[^1] is T)
        {
            ExitCurrentStateNow();
            return;
        }
        if (stateStack.OfType<T>().FirstOrDefault() is { } other)
            Log.ErrorFormat("Cannot exit inactive State '{0}'", other.Key);
    }

    /// <summary>
    /// Callers make sure that no switch is running, so FinalizeSubstate acts at once. A substate on
    /// top gives way to the state below but keeps its instance and scene locks; a lone state, as in
    /// the stack [A], is replaced by a new idle state.
    /// </summary>
    private void ExitCurrentStateNow()
    {
        if (stateStack.Count == 0)
            return;
        var top = stateStack[^1];
        if (top is SubState substate)
            FinalizeSubstate(substate);
        else if (stateStack.Count == 1)
            SwitchToIdleState(null);
        else
            SwitchState(top.Key);
    }

    /// <summary>
    /// The target only fills the log message; whether it exists is found out later by the instance
    /// lookup.
    /// </summary>
    private bool CanSwitch(string target)
    {
        if (IsSwitchingState)
        {
            Log.ErrorFormat("Can't switch state to '{0}', because is currently in state switching progress", target);
            return false;
        }
        if (ConfigNode.IsDefaultConfig)
        {
            Log.Error("Used config is default config. Please make sure you have a config created, before using State Machine.");
            return false;
        }
        return true;
    }

    private void SwitchTo(State state, Action<IState>? callback, LoadingWindowBehaviour loadingWindowBehaviour)
    {
        // GetStateInstance returns a cached object without reading the configuration, so the data
        // is fetched separately here, and without it no routine starts.
        var data = configReader.GetStateData(state.Identifier);
        if (data is not null)
            StartSwitch(state, data, false, callback, loadingWindowBehaviour);
    }

    /// <summary>
    /// The cast yields null for a configured type that is a State but no SubState, so callers
    /// handle it like a missing key.
    /// </summary>
    private SubState? GetSubstateInstance(string key) => GetStateInstance(key, true) as SubState;
}
