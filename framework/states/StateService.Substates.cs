/*
 * Brings substates onto the stack, loads them ahead of time and unloads them. EnterSubstate starts
 * ProcessSubstateEnter, which loads what is missing and ends in SwitchActiveState.
 * ProcessSubstatesPreload and UnloadSubstates are steps of a state switch, while UnloadSubstateNow
 * starts a routine of its own outside one. All rely on loadedStates, where substates are stored
 * under a prefixed key, and on the scene locks taken at loading and given back at unloading.
 */
using System.Collections;

namespace Veltrane.States;

// Entering, preloading and unloading substates.
public partial class StateService
{
    private SubState? EnterSubstate(SubState substate, Action<ISubState>? callback)
    {
        if (IsSwitchingState)
        {
            Log.Error("Can't enter substate, because is currently in state switching progress");
            return null;
        }
        var data = configReader.GetSubstateData(substate.Identifier);
        if (data is null)
            return null;
        substate.stateService = this;
        if (callback is not null)
        {
            // Unsubscribes before calling back, so a callback that enters the same substate again
            // does not fire a second time for this entry.
            void OnWillLeave(ISubState leaving)
            {
                substate.WillLeave -= OnWillLeave;
                callback(leaving);
            }
            substate.WillLeave += OnWillLeave;
        }
        Watch(StartRoutine(ProcessSubstateEnter(substate, data)));
        return substate;
    }

    private IEnumerator ProcessSubstateEnter(SubState substate, SubStateData data)
    {
        // Until SwitchActiveState clears this flag, further switches and entries are refused and
        // exits are queued. Unlike in a full switch, Active keeps the state below.
        IsSwitchingState = true;
        var window = data.showLoadingWindow ? GetLoadingWindow() : null;
        if (window is not null)
            yield return WaitForWindowShow(window);
        // A substate that is still loaded skips this, so its scenes are not locked a second time
        // and the one release at unloading balances. The index -1 leaves the active scene alone.
        if (!substate.HasResourcesLoaded)
        {
            yield return LoadNewScenes(data.scenes, -1);
            yield return ProcessStateLoad(substate, true);
        }
        (window as UI.IUIElement)?.Hide();
        SwitchActiveState(Active, substate, true, true);
        // Has to follow SwitchActiveState, as queued actions run only once IsSwitchingState is
        // false.
        RunDeferred();
    }

    private IEnumerator ProcessSubstatesPreload(StateData newStateData, bool isInitstate)
    {
        var listed = new List<SubStateData>();
        foreach (var data in ConfigNode.subStates)
        {
            var wanted = (isInitstate && data.preloadOnApplicationStart) || newStateData.substatesConfig.Any(c => c.key == data.key);
            if (wanted && !listed.Contains(data))
                listed.Add(data);
        }
        var substates = listed.Select(d => GetSubstateInstance(d.key)).ToList();
        // The scenes of all substates to be loaded are locked up front, so the first LoadNewScenes
        // below loads them together and later calls pass null to add no further lock.
        for (var i = 0; i < listed.Count; i++)
            if (substates[i] is { HasResourcesLoaded: false })
                LockScenes(listed[i].scenes);
        var progress = operationsProgressTracker.RegisterOperation();
        for (var i = 0; i < listed.Count; i++)
        {
            operationsProgressTracker.NextSuboperationMagnitude = 1f / listed.Count;
            if (substates[i] is { HasResourcesLoaded: false } substate)
            {
                yield return LoadNewScenes(null, -1);
                yield return ProcessStateLoad(substate, !isInitstate);
            }
            else
            {
                // Nothing is loaded here, so the share reserved above is taken back and added
                // directly; with four substates that is 0.25 each.
                operationsProgressTracker.NextSuboperationMagnitude = 0f;
                progress.Progress += 1f / listed.Count;
            }
        }
        operationsProgressTracker.UnregisterOperation(progress);
    }

    /// <summary>Unloads the loaded substates that neither preload at start nor are kept by the new state.</summary>
    private IEnumerator UnloadSubstates(State newState, StateData newStateData)
    {
        // Gathered first, so that loadedStates is not being enumerated while the routine waits for
        // the unloads.
        var leaving = new List<(string Lookup, SubState Substate)>();
        foreach (var (lookup, state) in loadedStates)
        {
            if (state is not SubState substate)
                continue;
            var data = ConfigNode.subStates.FirstOrDefault(d => d.key == substate.Identifier);
            if (data is { preloadOnApplicationStart: true } || newStateData.substatesConfig.Any(c => c.key == substate.Identifier))
                continue;
            leaving.Add((lookup, substate));
        }
        foreach (var (_, substate) in leaving)
        {
            // Only the locks are given up here; the scenes go when the switch next runs
            // UpdateScenes, through LoadNewScenes.
            ReleaseScenes(ConfigNode.subStates.FirstOrDefault(d => d.key == substate.Identifier)?.scenes);
            yield return substate.ProcessUnload(newState);
        }
        foreach (var (lookup, _) in leaving)
            loadedStates.Remove(lookup);
    }

    private void UnloadSubstateNow(SubState substate)
    {
        ReleaseScenes(ConfigNode.subStates.FirstOrDefault(d => d.key == substate.Identifier)?.scenes);
        // Removed before the unload routine starts, so entering this key meanwhile creates a new
        // instance instead of reusing the leaving one.
        loadedStates.Remove(LookupKey(substate.Identifier, true));
        StartRoutine(UnloadThenUpdateScenes(substate));
    }

    private IEnumerator UnloadThenUpdateScenes(SubState substate)
    {
        // The null tells the substate that no state replaces it. Its scenes are unloaded only
        // after its own unloading has ended.
        yield return substate.ProcessUnload(null);
        StartRoutine(UpdateScenes(false, null));
    }
}
