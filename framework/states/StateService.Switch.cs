/*
 * Carries out a state switch and keeps stateStack, Active and CurrentState in step. StartSwitch
 * runs ProcessStateSwitch under Watch, which restores a usable state if the routine ends early.
 * The routine aborts open substates, unloads the old state, loads the new one with its scenes and
 * preloaded substates, and ends in SwitchActiveState, which also serves substate entry and exit.
 * IsSwitchingState stays true until that call, and RunDeferred afterwards works off the requests
 * that had to wait.
 */
using System.Collections;
using Runtime.Routines;
using Veltrane.UI;

namespace Veltrane.States;

// The switch routine and the stack operations it ends with.
public partial class StateService
{
    /// <summary>
    /// Null means that the callback host could not run the routine; ShutDown relies on this to
    /// finish at once instead of waiting for a callback.
    /// </summary>
    private Routine? StartSwitch(State newState, StateData newStateData, bool releaseScenes, Action<IState>? callback, LoadingWindowBehaviour behaviour) =>
        Watch(StartRoutine(ProcessStateSwitch(newState, newStateData, releaseScenes, callback, behaviour)));

    /// <summary>
    /// A switch routine that stops before its end (a state's hook or routine threw) would leave the machine switching
    /// for good, and every exit and shut-down waiting for it: the machine then settles in the state it had.
    /// </summary>
    private Routine? Watch(Routine? routine)
    {
        if (routine is null)
            return null;
        runningSwitch = routine;
        // A routine may already be done when it gets here, and its end is then handled directly
        // instead of through the event.
        if (routine.IsDone)
            SwitchRoutineEnded(routine);
        else
            routine.Finished += SwitchRoutineEnded;
        return routine;
    }

    private void SwitchRoutineEnded(Routine routine)
    {
        // A switch started from the end of this one is the running one now.
        if (routine != runningSwitch)
            return;
        runningSwitch = null;
        // After a regular end SwitchActiveState has already cleared the flag, so the recovery
        // below runs only for a routine that stopped early.
        if (!IsSwitchingState)
            return;
        Log.Error("[StateService] A state switch stopped before its end (see the error above); the machine stays in its last state.");
        IsSwitchingState = false;
        // A full switch takes the old state off the stack early, so the stack is often empty here
        // and CurrentState, which changes only at the end of a switch, supplies the state to
        // return to. A failed substate entry never replaced Active.
        if (Active is CoreTransitionState)
            Active = stateStack.Count > 0 ? stateStack[^1] : CurrentState;
        // A new tracker drops the operations that the stopped routine registered and never
        // unregistered.
        operationsProgressTracker = new OperationsProgressTracker(value => ProgressChangedTo?.Invoke(value), () => OperationCompleted?.Invoke());
        RunDeferred();
    }

    private IEnumerator ProcessStateSwitch(State newState, StateData newStateData, bool releaseScenes, Action<IState>? callback,
        LoadingWindowBehaviour loadingWindowBehaviour)
    {
        // Must come before Active is read: aborting uncovers the state below the substates, and
        // that is the one to be left.
        AbortSubStates();
        var lastState = Active as State;
        Active = transitionState;
        IsSwitchingState = true;
        var progress = operationsProgressTracker.RegisterOperation();
        // The old state leaves the stack now and the new one is added only by SwitchActiveState. A
        // mismatch is logged and the switch goes on with the stack unchanged.
        var top = stateStack.Count > 0 ? stateStack[^1] : null;
        if (top is not null && top == lastState)
            stateStack.RemoveAt(stateStack.Count - 1);
        else
            Log.ErrorFormat("Top state in stack ('{0}') is incorrect.", top);

        var window = GetLoadingWindow();
        var showWindow = window is not null && (loadingWindowBehaviour == LoadingWindowBehaviour.ForceShow
            || (loadingWindowBehaviour == LoadingWindowBehaviour.Default && newStateData.showLoadingWindow));
        if (showWindow)
        {
            // The first switch after start shows the window at once, without waiting for a
            // transition. CurrentState still names the old state at this point.
            if (CurrentState?.GetType() == typeof(CoreInitState))
                (window as IUIElement)?.ShowWithoutTransition();
            else
                yield return WaitForWindowShow(window!);
        }
        // Raised here because the closing SwitchActiveState call passes deactivateLast as false
        // and so does not raise it again.
        ActiveStateWillChange?.Invoke(lastState, newState);

        var lastUnloaded = false;
        var disableFreeMemory = false;
        if (lastState is not null)
        {
            var lastData = StateDataOf(lastState);
            lastState.RunDeactivated(newState);
            disableFreeMemory = lastData.disableFreeMemoryOnUnload;
            lastState.RunExited(newState);
            yield return lastState.ProcessUnload(newState);
            // The locks go before the new state takes its own. Without the early pass below,
            // scenes common to both states are locked again in LoadNewScenes before anything is
            // unloaded.
            ReleaseScenes(lastData.scenes);
            if (releaseScenes || lastData.releaseScenesBeforeLoadingNewState)
            {
                // The routine's progress is made up of 0.3 for unloading the old state, 0.4 for
                // the new scenes and 0.3 for preloading substates. Branches without a
                // sub-operation add their share directly.
                operationsProgressTracker.NextSuboperationMagnitude = 0.3f;
                yield return UpdateScenes(lastData.clearMemoryImmediately, null);
                lastState.RunUnloaded();
                lastUnloaded = true;
            }
            else
                progress.Progress += 0.3f;
            // Once dropped from loadedStates, the state is built anew by GetStateInstance on its
            // next use; a reused instance stays cached.
            if (!lastData.reuseInstanceObject)
            {
                loadedStates.Remove(lastState.Identifier);
                lastState.RunDestroyed();
            }
        }
        else
            progress.Progress += 0.3f;

        yield return UnloadSubstates(newState, newStateData);
        operationsProgressTracker.NextSuboperationMagnitude = 0.4f;
        yield return LoadNewScenes(newStateData.scenes, newStateData.activeSceneIndex);
        // Without an early release the old scenes went only in the pass inside LoadNewScenes, so
        // the hook waits until now. The flag keeps it to one call per switch.
        if (lastState is not null && !lastUnloaded)
            lastState.RunUnloaded();
        var lastWasInit = lastState?.GetType() == typeof(CoreInitState);
        // Memory is freed unless the old state's data forbids it or the switch comes from the init
        // state.
        yield return ProcessStateLoad(newState, !(disableFreeMemory || lastWasInit));
        operationsProgressTracker.NextSuboperationMagnitude = 0.3f;
        yield return ProcessSubstatesPreload(newStateData, lastWasInit);
        if (showWindow && (newStateData.automaticallyHideLoadingWindow || loadingWindowBehaviour == LoadingWindowBehaviour.ForceShow))
            (window as IUIElement)?.Hide();
        operationsProgressTracker.UnregisterOperation(progress);
        SwitchActiveState(lastState, newState, false, true);
        // Runs after IsSwitchingState has been cleared, so the callback may itself ask for another
        // switch.
        callback?.Invoke(newState);
        RunDeferred();
    }

    /// <summary>Shows the window and waits until its show has ended, either way.</summary>
    private static IEnumerator WaitForWindowShow(ILoadingWindow window)
    {
        // A window that is no IUIElement cannot report the end of its show, so there is nothing to
        // wait for.
        if (window is not IUIElement element)
            yield break;
        var ended = false;
        element.Show(() => ended = true, () => ended = true);
        while (!ended)
            yield return null;
    }

    private void SwitchActiveState(IState? lastIState, IState? newIState, bool deactivateLast, bool callEnter)
    {
        var last = lastIState as State;
        if (newIState is not State next)
        {
            Log.ErrorFormat("Invalid state type. State is of type '{0}' but only '{1}' is supported.", newIState?.GetType().FullName, typeof(State).FullName);
            return;
        }
        var activate = true;
        var top = stateStack.Count > 0 ? stateStack[^1] : null;
        // A state that is already on top, as when a substate leaves and uncovers it, is not added
        // again.
        if (top != next)
        {
            if (top is ActivitySubstate)
            {
                // The activity stays on top; the new state waits below it.
                if (stateStack.Count < 2 || stateStack[^2] != next)
                    stateStack.Insert(stateStack.Count - 1, next);
                activate = false;
            }
            else
                stateStack.Add(next);
        }
        if (activate && deactivateLast)
        {
            ActiveStateWillChange?.Invoke(last, next);
            last?.RunDeactivated(next);
        }
        if (next is not SubState)
            CurrentState = next;
        // Cleared before the event and hooks below, so that their handlers can already request a
        // switch.
        IsSwitchingState = false;
        if (activate)
        {
            Active = next;
            ActiveStateChanged?.Invoke(last, next);
        }
        if (callEnter)
            next.RunEntered(last);
        // Comes after RunEntered, so a new state is entered before it is activated. A state
        // uncovered by a leaving substate gets only this call.
        if (activate)
            next.RunActivated(last);
    }

    private void AbortSubStates()
    {
        // Works from the top down and removes each substate before its hooks run. For [A, S1, S2],
        // S2 goes first with S1 as its successor, then S1 with A, and Active ends as A.
        while (stateStack.Count > 0 && stateStack[^1] is SubState substate)
        {
            stateStack.RemoveAt(stateStack.Count - 1);
            substate.RaiseWillAbort();
            substate.Aborted();
            var newTop = stateStack.Count > 0 ? stateStack[^1] as State : null;
            substate.RunExited(newTop);
            Active = newTop;
        }
        if (stateStack.Count > 1)
            Log.Error("All substates has been aborted, but there is unexpected amount of states left in the stack");
    }

    /// <summary>Takes a leaving substate off the stack; the state below becomes active again without being entered.</summary>
    internal void FinalizeSubstate(SubState substate) => RunWhenNotSwitching(() =>
    {
        // A substate that already left (or was aborted) is not on the stack any more.
        if (!stateStack.Remove(substate))
            return;
        // Read after the removal, so it is the state that was covered, or null when the stack is
        // now empty.
        var newTop = stateStack.Count > 0 ? stateStack[^1] as State : null;
        substate.RunExited(newTop);
        SwitchActiveState(substate, newTop, true, false);
    });
}
