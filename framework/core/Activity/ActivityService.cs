/*
 * Shares one activity state and window among users counted in entered. The first Enter pushes the
 * state at once or, through a waiting flag, after the state service has started or finished a
 * switch; OnActiveStateChanged then records the state and shows the window, whose completion runs
 * the enter callbacks. The last Exit drops a waiting entry, or hides the window and then leaves
 * the state. Each Enter needs its own Exit. Without a state service only the window is used.
 */
using Veltrane.Plugins;
using Veltrane.States;
using Veltrane.UI;

namespace Veltrane;

/// <summary>
/// A counted blocking mode: the first <see cref="Enter(bool, Action{bool}?)"/> pushes the activity state and shows
/// the activity window, the last matching <see cref="Exit(bool, Action{bool}?)"/> hides the window and leaves the
/// state. Waits for the state service's start and for running state switches; a native overlay that blocks touches
/// holds the activity while it is up.
/// </summary>
[InitializeAfterServices(typeof(IStateService), typeof(IUIService), typeof(IPluginsService))]
public class ActivityService : AsyncCoreService, IActivityService
{
    private ActivityConfig config = new();
    /// <summary>
    /// Set from the moment the activity state becomes active until leaving begins, so it is still
    /// null while a push is under way.
    /// </summary>
    private IState? activityState;
    private Action<bool>? enterCallback;
    private bool enterWithTransition;
    private Action<bool>? exitCallback;
    private bool isAwaitingStateTransition;
    private bool isAwaitingStateMachineStartup;
    /// <summary>
    /// The count is back at zero while a switch is still running, so OnActiveStateChanged has to
    /// complete the exit.
    /// </summary>
    private bool isAwaitingStateTransitionDuringExit;
    private bool lastExitStateWithTransition;
    private bool wasActivityStateAborted;
    private Semaphore entered = new();
    private bool isEntering;
    private IStateService? states;
    private IPluginsService? plugins;

    public virtual bool IsEntered => entered.IsLocked;

    /// <summary>
    /// Success is reported even when the state or plugins service is missing. Touch events raise
    /// and release the same count as direct callers, so each disable has to be balanced by an
    /// enable.
    /// </summary>
    protected override void Initialize(Action<bool> callback)
    {
        config = Core.Config?.GetDeserializedPropertyTree<ActivityConfig>(ActivityConfig.ConfigKey) ?? new ActivityConfig();
        entered = new Semaphore();
        states = Core.States;
        if (states is not null)
        {
            states.ActiveStateChanged += OnActiveStateChanged;
            states.StartSucceeded += OnStateServiceStarted;
        }
        plugins = Core.Plugins;
        if (plugins is not null)
        {
            plugins.System.DisableAllTouches += Enter;
            plugins.System.EnableAllTouches += Exit;
        }
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        // Handlers are removed from the instances Initialize stored, so this must happen before
        // the references are dropped.
        if (states is not null)
        {
            states.ActiveStateChanged -= OnActiveStateChanged;
            states.StartSucceeded -= OnStateServiceStarted;
        }
        if (plugins is not null)
        {
            plugins.System.DisableAllTouches -= Enter;
            plugins.System.EnableAllTouches -= Exit;
        }
        states = null;
        plugins = null;
        callback();
    }

    public virtual void Enter(bool withTransition, Action<bool>? callback)
    {
        enterWithTransition = withTransition;
        entered.Raise();
        // Checked before the count, which is 1 again here: the push was already made, and the
        // branch below would make a second one.
        if (isAwaitingStateTransitionDuringExit)
        {
            // A new user arrived while the last exit waited for a switch: the activity stays, the exit is cancelled.
            isAwaitingStateTransitionDuringExit = false;
            CallExitCallbacks(false);
            callback?.Invoke(true);
            return;
        }
        // Only the step from 0 to 1 starts an entry. A user who arrives while it runs is queued
        // with the first; one who arrives later gets true at once.
        if (entered.Value == 1)
        {
            isEntering = true;
            enterCallback += callback;
            if (states is not null)
                EstablishState();
            else
                ShowWindow(null);
            return;
        }
        if (isEntering)
            enterCallback += callback;
        else
            callback?.Invoke(true);
    }

    public void Enter(bool withTransition) => Enter(withTransition, null);

    public void Enter(Action<bool>? callback) => Enter(true, callback);

    public void Enter() => Enter(true, null);

    public virtual void Exit(bool withTransition, Action<bool>? callback)
    {
        // Added before the release, so that a failed release answers this caller with false too.
        exitCallback += callback;
        try
        {
            entered.Release();
        }
        catch (Exception e)
        {
            CallExitCallbacks(false);
            Log.ErrorFormat("Trying to exit Activity when it was not entered.\n {0}", e.Message);
            return;
        }
        // Earlier exits keep their callbacks queued. After two Enters, Exit(a) lowers the count
        // from 2 to 1 and returns; Exit(b) reaches 0, and both a and b run once the window is
        // hidden.
        if (entered.IsLocked)
            return;
        lastExitStateWithTransition = withTransition;
        // No activity state is active or being pushed while either flag is set, so clearing the
        // flags is enough to leave.
        if (isAwaitingStateMachineStartup || isAwaitingStateTransition)
        {
            isAwaitingStateMachineStartup = false;
            isAwaitingStateTransition = false;
            if (isEntering)
                EndEntering(false);
            CallExitCallbacks(true);
            return;
        }
        if (activityState is not null)
        {
            HideAndLeave(withTransition);
            return;
        }
        // activityState is unknown until the running switch ends, so there is nothing to leave
        // yet.
        if (states is { IsSwitchingState: true })
        {
            isAwaitingStateTransitionDuringExit = true;
            return;
        }
        HideAndLeave(withTransition);
    }

    public void Exit(Action<bool>? callback) => Exit(true, callback);

    public void Exit(bool withTransition) => Exit(withTransition, null);

    public void Exit() => Exit(true, null);

    private void EstablishState()
    {
        if (states is null)
            return;
        // Also reached again from OnStateServiceStarted, because a switch may be running by then
        // and needs its own wait.
        if (states.IsShuttingDown || !states.IsStarted)
        {
            isAwaitingStateMachineStartup = true;
            return;
        }
        if (states.IsSwitchingState)
        {
            isAwaitingStateTransition = true;
            return;
        }
        PushState();
    }

    private void PushState()
    {
        if (string.IsNullOrEmpty(config.activityStateKey))
        {
            Log.Error("Activity State in activity config is not configured. Check ActivityConfig.");
            return;
        }
        states?.EnterState(config.activityStateKey);
    }

    private void OnStateServiceStarted()
    {
        if (!isAwaitingStateMachineStartup)
            return;
        isAwaitingStateMachineStartup = false;
        EstablishState();
    }

    private void OnActiveStateChanged(IState? previous, IState? current)
    {
        // Changes reported in the middle of a switch are ignored; the steps below need a settled
        // state service.
        if (states is null || states.IsSwitchingState || Core.IsDeinitializing)
            return;
        // The flag is cleared before the push, so that the change caused by the push falls through
        // to the code below instead of pushing again.
        if (isAwaitingStateTransition)
        {
            isAwaitingStateTransition = false;
            if (wasActivityStateAborted)
            {
                wasActivityStateAborted = false;
                Window()?.ShowWithoutTransition(null, null);
            }
            PushState();
            return;
        }
        // The activity state became active: for the first user, or again after someone else had left it.
        if (current is null || current.Key != config.activityStateKey || !(isEntering || (entered.IsLocked && activityState is null)))
            return;
        if (!entered.IsLocked && !isAwaitingStateTransitionDuringExit)
            return;
        activityState = current;
        current.Exited += OnActivityStateExited;
        // The last user left during the switch: waiting enter callbacks get false, then the newly
        // active state is left with the transition choice stored by Exit.
        if (isAwaitingStateTransitionDuringExit)
        {
            isAwaitingStateTransitionDuringExit = false;
            isAwaitingStateTransition = false;
            EndEntering(false);
            HideAndLeave(lastExitStateWithTransition);
            return;
        }
        // False when the state was restored after an outside exit; the window was already shown
        // before the push and no entry is pending.
        if (!isEntering)
            return;
        ShowWindow(() =>
        {
            if (activityState is { } state)
            {
                // Detached before leaving, so that this exit is not taken for one made by someone
                // else.
                state.Exited -= OnActivityStateExited;
                activityState = null;
                states?.ExitState(state);
            }
        });
    }

    private void ShowWindow(Action? afterCancel)
    {
        var window = Window();
        // A missing or already visible window has nothing to show, so the entry succeeds at once.
        if (window is null || window.IsVisible)
        {
            Established();
            return;
        }
        void Cancelled()
        {
            if (entered.IsLocked)
            {
                Log.Error("Something is interfering with ActivityWindow while Activity is using it. This should never happen!");
                EndEntering(false);
            }
            afterCancel?.Invoke();
        }
        if (enterWithTransition)
            window.Show(Established, Cancelled);
        else
            window.ShowWithoutTransition(Established, Cancelled);
    }

    private void Established() => EndEntering(true);

    /// <summary>
    /// The list is emptied before it is invoked, so a callback that calls Enter adds to a fresh
    /// list and is not lost. CallExitCallbacks does the same for exits.
    /// </summary>
    private void EndEntering(bool success)
    {
        isEntering = false;
        var callbacks = enterCallback;
        enterCallback = null;
        callbacks?.Invoke(success);
    }

    private void HideAndLeave(bool withTransition)
    {
        // The state is kept in a local because the field is cleared now, while the state is left
        // only after the window has closed.
        var state = activityState;
        if (state is not null)
            state.Exited -= OnActivityStateExited;
        activityState = null;
        var window = Window();
        void Hidden()
        {
            if (state is not null)
                states?.ExitState(state);
            CallExitCallbacks(true);
        }
        void Failed()
        {
            // If hiding fails, the state is left only when nobody has entered in the meantime.
            if (state is not null && !entered.IsLocked)
                states?.ExitState(state);
            CallExitCallbacks(false);
        }
        if (window is null)
            Hidden();
        else if (withTransition)
            window.Hide(Hidden, Failed);
        else
            window.HideWithoutTransition(Hidden, Failed);
    }

    /// <summary>
    /// With the count above zero, clearing activityState lets OnActiveStateChanged accept the state
    /// a second time. The two flags make the next settled change show the window without transition
    /// and push the state again.
    /// </summary>
    private void OnActivityStateExited()
    {
        if (activityState is { } state)
            state.Exited -= OnActivityStateExited;
        activityState = null;
        if (!entered.IsLocked)
            return;
        // Someone else left the activity state while it was held: show it again after the next switch.
        wasActivityStateAborted = true;
        isAwaitingStateTransition = true;
        Window()?.HideWithoutTransition();
    }

    private void CallExitCallbacks(bool success)
    {
        var callbacks = exitCallback;
        exitCallback = null;
        callbacks?.Invoke(success);
    }

    private static IActivityWindow? Window() => Core.UI?.GetWindow<IActivityWindow>();
}
