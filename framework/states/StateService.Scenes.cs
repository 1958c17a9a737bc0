/*
 * Tracks in requiredScenes which scenes are in use and brings the engine in line with that.
 * LockScenes and ReleaseScenes change only this record; UpdateScenes does the actual unloading and
 * loading. LoadNewScenes locks before it runs that pass, so a scene released by the old state and
 * wanted by the new one stays loaded if no other pass came in between. ProcessStateLoad then runs
 * the state's own loading and, if asked, frees memory before the RunLoaded hook.
 */
using System.Collections;
using Runtime.Scenes;

namespace Veltrane.States;

// Scene locking, the scene update routine, memory release and state loading.
public partial class StateService
{
    /// <summary>The scenes the service has locked at least once, by name.</summary>
    public IReadOnlyDictionary<string, SceneLoadData> RequiredScenes => requiredScenes;

    private void LockScenes(IReadOnlyList<string>? scenes)
    {
        if (scenes is null)
            return;
        for (var i = 0; i < scenes.Count; i++)
        {
            var name = scenes[i];
            if (string.IsNullOrEmpty(name))
                continue;
            // An entry is made on first use and kept after its release, since UpdateScenes finds
            // the scenes to unload through it.
            if (!requiredScenes.TryGetValue(name, out var data))
                requiredScenes[name] = data = new SceneLoadData(name);
            // The position in the list is the load order, so index 0 loads first. When several
            // lists name a scene, the latest one sets its priority.
            data.lastAssignedPriority = i;
            data.semaphore.Raise();
        }
    }

    private void ReleaseScenes(IReadOnlyList<string>? scenes)
    {
        if (scenes is null)
            return;
        foreach (var name in scenes)
        {
            // A null name would make TryGetValue throw, and a scene that was never locked has no
            // entry to release.
            if (name is null || !requiredScenes.TryGetValue(name, out var data))
                continue;
            data.ResetPriority();
            // A scene released more often than locked stays unlocked instead of failing the switch.
            if (data.semaphore.IsLocked)
                data.semaphore.Release();
        }
    }

    /// <summary>Unloads every unlocked scene, then loads every locked scene that is not loaded, by priority.</summary>
    private IEnumerator UpdateScenes(bool releaseMemoryAfterUnloading, string? sceneNameToActivate)
    {
        var progress = operationsProgressTracker.RegisterOperation();
        var scenes = Runtime.Engine.Current.Scenes;
        var toUnload = requiredScenes.Values
            .Where(d => d.semaphore.IsUnlocked && d.name != Core.CoreSceneName && IsLoaded(d.name))
            .Select(d => d.name).ToList();

        // Progress is split into 0.4 for unloading, 0.2 for the step after it and 0.4 for loading.
        // With two scenes to unload, each fills half of the first share, which is 0.2 of the
        // whole.
        var unloading = progress.StartSubprogress(0.4f);
        // The core scene takes over as active scene, and a frame passes, before the scene that was
        // active is unloaded.
        if (toUnload.Contains(scenes.ActiveScene.Name))
        {
            MakeActive(Core.Scene);
            yield return null;
        }
        foreach (var name in toUnload)
        {
            var share = unloading.StartSubprogress(1f / toUnload.Count);
            var wait = new WaitForSceneUnload(name);
            wait.ProgressChangedTo += value => share.Progress = value;
            yield return wait;
            unloading.FinishSubprogress();
        }
        progress.FinishSubprogress();
        if (releaseMemoryAfterUnloading && toUnload.Count > 0)
            yield return TryFreeMemory();
        progress.Progress += 0.2f;

        // Worked out only after the unloading waits, so locks changed meanwhile count. ToList
        // fixes the result, because requiredScenes may change while the loop waits.
        var toLoad = requiredScenes.Values
            .Where(d => d.semaphore.IsLocked && !IsLoaded(d.name))
            .OrderBy(d => d.lastAssignedPriority)
            .Select(d => d.name).ToList();
        var loading = progress.StartSubprogress(0.4f);
        if (sceneNameToActivate is not null && scenes.GetSceneByName(sceneNameToActivate) is { IsLoaded: true } already)
            MakeActive(already);
        foreach (var name in toLoad)
        {
            var share = loading.StartSubprogress(1f / toLoad.Count);
            var wait = new WaitForSceneLoad(name, SceneLoadMode.Additive);
            wait.ProgressChangedTo += value => share.Progress = value;
            yield return wait;
            loading.FinishSubprogress();
            if (name != sceneNameToActivate)
                continue;
            if (scenes.GetSceneByName(name) is { IsLoaded: true } loaded)
                MakeActive(loaded);
            else
                Log.ErrorFormat("[StateService] Scene '{0}' did not load, so it cannot be made the active scene.", name);
        }
        progress.FinishSubprogress();
        operationsProgressTracker.UnregisterOperation(progress);
        // A pass that only unloads scenes does not raise this event.
        if (toLoad.Count > 0)
            ScenesWereUpdated?.Invoke();
    }

    private IEnumerator LoadNewScenes(IReadOnlyList<string>? scenes, int activeSceneIndex)
    {
        LockScenes(scenes);
        // The current active scene is kept by default, and a negative index leaves it so. With
        // three scenes, index 1 picks the second and index 3 is logged as out of range.
        string? nameToActivate = Runtime.Engine.Current.Scenes.ActiveScene.Name;
        if (scenes is { Count: > 0 } && activeSceneIndex >= 0)
        {
            if (activeSceneIndex < scenes.Count)
                nameToActivate = scenes[activeSceneIndex];
            else
                Log.ErrorFormat("[StateService] activeSceneIndex {0} lies outside the state's {1} scenes; the active scene stays.", activeSceneIndex, scenes.Count);
        }
        yield return UpdateScenes(false, nameToActivate);
        if (nameToActivate is null)
            MakeActive(Core.Scene);
    }

    private static IEnumerator TryFreeMemory()
    {
        // The waits spread the work over several frames. The collection comes last so that it can
        // also reclaim what the canvas and asset steps let go.
        yield return null;
        Core.UI?.CleanUpCanvases();
        Runtime.Engine.Current.Content.ReleaseUnusedAssets();
        yield return null;
        GC.Collect();
        yield return null;
    }

    private IEnumerator ProcessStateLoad(State newState, bool freeMemory)
    {
        // StateWasLoaded listeners run before the memory release, and RunLoaded comes after both.
        yield return newState.ProcessLoad();
        StateWasLoaded?.Invoke(newState);
        if (freeMemory)
            yield return TryFreeMemory();
        newState.RunLoaded();
    }

    private static bool IsLoaded(string name) => Runtime.Engine.Current.Scenes.GetSceneByName(name) is { IsLoaded: true };
}
