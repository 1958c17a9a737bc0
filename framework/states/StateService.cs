using System.Collections;
using Runtime.Routines;
using Veltrane.Engine;
using Veltrane.UI;
using Veltrane.Utility;

namespace Veltrane.States;

/// <summary>
/// The application state machine: creates the configured states by type name, keeps the stack of the active state
/// and the substates over it, loads and unloads the scenes each needs additively, shows the loading window during a
/// switch and reports progress. Every step that waits runs as a routine on the callback host.
/// </summary>
[RequiredServices(typeof(ICallbackHostService))]
public partial class StateService : AsyncCoreService, IStateService
{
    public const string SubstateKeyFormat = "sub_{0}";

    private readonly List<IState> stateStack = [];
    private readonly Dictionary<string, State> loadedStates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneLoadData> requiredScenes = new(StringComparer.Ordinal);
    private readonly CoreTransitionState transitionState = new();
    private readonly List<Action> afterSwitch = [];
    private Routine? runningSwitch;
    private OperationsProgressTracker operationsProgressTracker = new(_ => { }, () => { });
    private Action? shutDownCallbacks;
    private bool showLoadingWindowOnShutdown;
    private ConfigReader configReader = new(StatesConfigNode.CreateDefault());

    public IState? Active { get; private set; }

    /// <summary>The last state that is no substate to become active.</summary>
    public IState? CurrentState { get; private set; }

    /// <summary>A copy of the stack, bottom first.</summary>
    public IReadOnlyList<IState> StateStack => stateStack.ToArray();

    public bool IsStarted { get; private set; }

    public bool IsShuttingDown { get; private set; }

    public bool IsSwitchingState { get; private set; }

    public float Progress => operationsProgressTracker.Progress;

    /// <summary>The node the service reads.</summary>
    public StatesConfigNode ConfigNode => configReader.Node;

    public event Action? StartSucceeded;

    /// <summary>Never raised; kept for callers that subscribe.</summary>
    public event Action? StartFailed
    {
        add { }
        remove { }
    }

    public event StateSwitchAction? ActiveStateWillChange;

    public event StateSwitchAction? ActiveStateChanged;

    public event Action? ScenesWereUpdated;

    public event Action<IState>? StateWasLoaded;

    public event Action<float>? ProgressChangedTo;

    public event Action? OperationCompleted;

    protected override void Initialize(Action<bool> callback)
    {
        configReader = new ConfigReader();
        operationsProgressTracker = new OperationsProgressTracker(value => ProgressChangedTo?.Invoke(value), () => OperationCompleted?.Invoke());
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        foreach (var state in loadedStates.Values.ToArray())
            state.RunDestroyed();
        loadedStates.Clear();
        stateStack.Clear();
        afterSwitch.Clear();
        Active = null;
        CurrentState = null;
        IsStarted = false;
        IsShuttingDown = false;
        IsSwitchingState = false;
        callback();
    }

    public void Run() => StartUp();

    /// <summary>Enters the initial state, or idles in "CoreIdle" when none is configured.</summary>
    public void StartUp()
    {
        if (IsStarted || IsShuttingDown)
            return;
        MakeActive(Core.Scene);
        // A restart of the same service begins on an empty stack, so the first switch finds its placeholder on top.
        stateStack.Clear();
        if (string.IsNullOrEmpty(ConfigNode.initialState))
        {
            var idle = new CoreIdleState();
            Active = idle;
            CurrentState = idle;
            stateStack.Add(idle);
            foreach (var scene in requiredScenes.Values)
                scene.semaphore.Raise();
            IsStarted = true;
            StartSucceeded?.Invoke();
            ActiveStateChanged?.Invoke(new CoreInitState(), idle);
            return;
        }
        var init = new CoreInitState();
        Active = init;
        CurrentState = init;
        stateStack.Add(init);
        SwitchState(ConfigNode.initialState);
        IsStarted = true;
        StartSucceeded?.Invoke();
    }

    public void Shutdown(Action callback) => ShutDown(callback);

    /// <summary>
    /// Switches to a fresh "CoreInit" state, releasing every scene, then calls back. A shut-down asked for during a
    /// switch starts once that switch has ended; a second one only adds its callback.
    /// </summary>
    public void ShutDown(Action callback)
    {
        if (callback is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(callback), "Callback is required when using shutdown method!"));
            return;
        }
        if (!IsStarted)
        {
            callback();
            return;
        }
        shutDownCallbacks += callback;
        if (IsShuttingDown)
            return;
        IsShuttingDown = true;
        showLoadingWindowOnShutdown = ConfigNode.showLoadingWindowOnShutdown;
        RunWhenNotSwitching(() =>
        {
            var behaviour = showLoadingWindowOnShutdown ? LoadingWindowBehaviour.ForceShow : LoadingWindowBehaviour.ForceDontShow;
            if (StartSwitch(new CoreInitState(), new StateData(), true, _ => ShutDownEnded(), behaviour) is null)
                ShutDownEnded();
        });
    }

    public void ProcessBackRequest()
    {
        if (Active is State state)
            state.ProcessBackRequest();
    }

    private void ShutDownEnded()
    {
        IsStarted = false;
        IsShuttingDown = false;
        var callbacks = shutDownCallbacks;
        shutDownCallbacks = null;
        callbacks?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> now, or once the running switch or substate entry has ended.</summary>
    private void RunWhenNotSwitching(Action action)
    {
        if (!IsSwitchingState)
        {
            action();
            return;
        }
        afterSwitch.Add(action);
    }

    private void RunDeferred()
    {
        while (afterSwitch.Count > 0 && !IsSwitchingState)
        {
            var next = afterSwitch[0];
            afterSwitch.RemoveAt(0);
            next();
        }
    }

    private Routine? StartRoutine(IEnumerator routine)
    {
        if (Core.Host is { } host && host.StartRoutine(routine) is { } started)
            return started;
        Log.Error("[StateService] The callback host is not running, so the state service cannot run its routines.");
        return null;
    }

    private static ILoadingWindow? GetLoadingWindow() => Core.UI?.GetWindow<ILoadingWindow>();

    private static void MakeActive(Runtime.Scenes.Scene scene)
    {
        if (scene.IsLoaded)
            Runtime.Engine.Current.Scenes.SetActiveScene(scene);
    }

    private static string LookupKey(string key, bool isSubstate) =>
        isSubstate ? string.Format(System.Globalization.CultureInfo.InvariantCulture, SubstateKeyFormat, key) : key;

    /// <summary>The loaded state object for the key, or a new one created from its configured type.</summary>
    private State? GetStateInstance(string key, bool isSubstate)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Requested state instance, but the state key can't be empty!");
            return null;
        }
        var lookup = LookupKey(key, isSubstate);
        if (loadedStates.TryGetValue(lookup, out var loaded))
            return loaded;
        var typeName = isSubstate ? configReader.GetSubstateData(key)?.type : configReader.GetStateData(key)?.type;
        if (typeName is null)
            return null;
        var type = ReflectionUtility.GetType(typeName);
        // Only state types are ever constructed from a configured name.
        if (type is not null && !typeof(State).IsAssignableFrom(type))
        {
            Log.ErrorFormat("Can't create state instance of type: '{0}'! The type can't be casted to State!", typeName);
            return null;
        }
        object? created = null;
        try
        {
            created = ReflectionUtility.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            Log.ErrorFormat("Can't create state instance of type: '{0}' ({1})", typeName, e.InnerException?.Message ?? e.Message);
            return null;
        }
        if (created is not State state)
        {
            Log.ErrorFormat("Can't create state instance of type: '{0}'", typeName);
            return null;
        }
        state.Identifier = key;
        state.RunCreated();
        loadedStates[lookup] = state;
        return state;
    }

    private StateData StateDataOf(State state) =>
        StatesConfigNode.CoreInternalStateKeys.Contains(state.Identifier)
            ? new StateData()
            : ConfigNode.states.FirstOrDefault(s => s.identifier == state.Identifier) ?? new StateData();
}
