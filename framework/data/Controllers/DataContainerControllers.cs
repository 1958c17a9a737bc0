/*
 * Routes requests by key to one DataContainerController per configuration, and merges the answers
 * when a request concerns all of them. InitializeDataContainerControllers has to run first,
 * because until then Get finds nothing. Profile checks and profile clears visit the controllers
 * one after another and stop at the first answer that settles the result, while ClearAll starts
 * every delete and counts the replies. The controllers share one property table, and their events
 * are passed on with just the container key.
 */
using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>The keyed set of container controllers the data service and the save controller work through.</summary>
public sealed class DataContainerControllers
{
    /// <summary>
    /// Keys are compared ordinally, so "Main" and "main" are two containers.
    /// </summary>
    private readonly Dictionary<string, DataContainerController> dataContainerControllers = new(StringComparer.Ordinal);
    private readonly Properties properties;
    private readonly DataConflictController dataConflictController;

    public DataContainerControllers(Properties properties, DataConflictController dataConflictController)
    {
        this.properties = properties;
        this.dataConflictController = dataConflictController;
    }

    public event Action<string>? WillInitializeContainer;

    public event Action<string>? ContainerInitializationSucceeded;

    public event Action<string>? ContainerInitializationFailed;

    public event Action<string>? DataFormatError;

    public IReadOnlyDictionary<string, DataContainerController> Controllers => dataContainerControllers;

    /// <summary>
    /// The null test comes first because a dictionary lookup with a null key throws; callers can
    /// pass an optional key and get null back.
    /// </summary>
    public DataContainerController? Get(string? key) =>
        key is not null && dataContainerControllers.TryGetValue(key, out var controller) ? controller : null;

    public void InitializeDataContainerControllers(IEnumerable<DataContainerConfiguration> dataContainerConfigurations, string? profileIdentifier)
    {
        foreach (var configuration in dataContainerConfigurations)
        {
            // A null configuration and one without a key are both skipped, as there would be
            // nothing to file the controller under.
            if (configuration?.key is not { } key)
                continue;
            var controller = new DataContainerController(configuration, profileIdentifier, properties);
            // With a duplicate key the last configuration wins. The replaced controller is
            // unhooked so that its events no longer appear under a key that now belongs to
            // another.
            if (dataContainerControllers.Remove(key, out var replaced))
                Unhook(replaced);
            dataContainerControllers[key] = controller;
            // The handlers and conflict resolution are attached before Initialize, which can
            // report failure before it returns; attached later, they would miss it.
            controller.InitializationSucceeded += OnInitializationSucceeded;
            controller.InitializationFailed += OnInitializationFailed;
            controller.DataFormatError += OnDataFormatError;
            dataConflictController.InitializeConflictResolution(controller);
            // Other containers stay idle until InitializeDataContainer is called for their key.
            // Here no callback is passed, so the outcome is known only through the events.
            if (configuration.initializeAutomatically)
            {
                WillInitializeContainer?.Invoke(key);
                controller.Initialize(null);
            }
        }
    }

    public void DeinitializeDataContainerControllers()
    {
        foreach (var controller in dataContainerControllers.Values)
        {
            // Unhooked first, so nothing raised during the shutdown is passed on. The controllers
            // remain in the dictionary and Get still finds them.
            Unhook(controller);
            controller.Deinitialize();
        }
    }

    public void InitializeDataContainer(string containerKey, Action<IDataOperationResult>? callback)
    {
        if (Get(containerKey) is not { } controller)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound));
            return;
        }
        // Checked before the event, so listeners are not told of a start while one is already
        // running.
        if (controller.IsInitializing)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.InitializationFailed,
                "Cannot initialize data container '" + containerKey + "' while it's being initialized."));
            return;
        }
        WillInitializeContainer?.Invoke(containerKey);
        controller.Initialize(callback);
    }

    public void DeinitializeDataContainer(string containerKey, Action<bool>? callback)
    {
        // The pattern rejects both an unknown key and a controller that is still initializing.
        // True is also reported for a controller that has no container yet, because its
        // Deinitialize then simply returns.
        if (Get(containerKey) is not { IsInitializing: false } controller)
        {
            callback?.Invoke(false);
            return;
        }
        controller.Deinitialize();
        callback?.Invoke(true);
    }

    public IDataProvider? GetDataProvider(string? dataContainerKey) => Get(dataContainerKey)?.DataProvider;

    public bool IsContainerInitialized(string? containerKey) => Get(containerKey)?.IsInitialized ?? false;

    public bool IsContainerInitializing(string? containerKey) => Get(containerKey)?.IsInitializing ?? false;

    /// <summary>
    /// False for an unknown key as well as for a container that runs on the fallback provider.
    /// </summary>
    public bool IsContainerAvailable(string? containerKey) => Get(containerKey) is { IsFallbackProvider: false };

    /// <summary>
    /// Only known corruption gives false, so an unknown key counts as correct, the opposite of
    /// IsContainerAvailable.
    /// </summary>
    public bool IsDataFormatCorrect(string? containerKey) => Get(containerKey) is not { IsDataCorrupted: true };

    public void CanSave(string containerKey, Action<string, IDataOperationResult>? callback)
    {
        if (Get(containerKey) is not { } controller)
        {
            callback?.Invoke(containerKey, DataOperationResult.Failure(DataErrorCodes.ContainerNotFound));
            return;
        }
        controller.CanSave(result => callback?.Invoke(containerKey, result));
    }

    /// <summary>
    /// Asks the controllers in turn until one holds data or fails. With three controllers where the
    /// second answers (true, false), the third is not asked and the profile is reported as not
    /// empty.
    /// </summary>
    public void GetProfileState(IProfile profile, Action<bool, IProfileState>? callback)
    {
        // A copy, so the index stays valid if the set of controllers changes while an answer is
        // pending.
        var controllers = dataContainerControllers.Values.ToList();
        var index = 0;
        void Next()
        {
            // Reached when every controller reported empty, and at once when there are none.
            if (index >= controllers.Count)
            {
                callback?.Invoke(true, new ProfileState { Key = profile.Key, IsEmpty = true });
                return;
            }
            controllers[index++].IsProfileEmpty(profile.UniqueIdentifier, (success, isEmpty) =>
            {
                // A failed check ends the walk with IsEmpty false, so a profile whose state could
                // not be read does not pass for an empty one.
                if (success && isEmpty)
                    Next();
                else
                    callback?.Invoke(success, new ProfileState { Key = profile.Key, IsEmpty = false });
            });
        }
        Next();
    }

    public void GetProfileState(IProfile profile, string containerKey, Action<bool, IProfileState>? callback)
    {
        if (Get(containerKey) is not { } controller)
        {
            callback?.Invoke(false, new ProfileState { Key = profile.Key, IsEmpty = true });
            return;
        }
        controller.IsProfileEmpty(profile.UniqueIdentifier, (success, isEmpty) => callback?.Invoke(success, new ProfileState { Key = profile.Key, IsEmpty = isEmpty }));
    }

    /// <summary>
    /// Handles one profile per call and continues from its callback with the same enumerator, so
    /// the caller must not advance or dispose it before the final callback. For the profiles A,
    /// null, B it checks A, skips the null, checks B and then reports two states.
    /// </summary>
    public void CheckProfilesStatesSequential(IEnumerator<IProfile?> profiles, List<IProfileState> profileStates, Action<bool, List<IProfileState>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        while (profiles.MoveNext())
        {
            if (profiles.Current is not { } profile)
                continue;
            GetProfileState(profile, (success, state) =>
            {
                if (!success)
                {
                    // One failure discards the states gathered so far: the callback receives an
                    // empty list, not a partial one.
                    callback(false, []);
                    return;
                }
                profileStates.Add(state);
                CheckProfilesStatesSequential(profiles, profileStates, callback);
            });
            // Leaves the loop because the callback above carries on the walk. Without it the loop
            // would start the next check while this one may still be pending.
            return;
        }
        callback(true, profileStates);
    }

    /// <summary>
    /// Clears one container after another and stops at the first failure, whose result goes to the
    /// caller. Containers cleared before that stay cleared; if the second of three fails, the first
    /// is already empty and the third is untouched.
    /// </summary>
    public void ClearProfileData(IProfile profile, Action<IDataOperationResult>? callback)
    {
        var controllers = dataContainerControllers.Values.ToList();
        var index = 0;
        void Next()
        {
            if (index >= controllers.Count)
            {
                callback?.Invoke(DataOperationResult.Success);
                return;
            }
            controllers[index++].ClearProfileData(profile.UniqueIdentifier, result =>
            {
                if (result.IsSuccess)
                    Next();
                else
                    callback?.Invoke(result);
            });
        }
        Next();
    }

    public void ClearProfileData(IProfile profile, string containerKey, Action<IDataOperationResult>? callback)
    {
        if (Get(containerKey) is not { } controller)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound));
            return;
        }
        controller.ClearProfileData(profile.UniqueIdentifier, callback);
    }

    public void ClearAll(Action<IDataOperationResult>? callback)
    {
        var controllers = dataContainerControllers.Values.ToList();
        // Without controllers no reply would ever arrive and the callback below would not run, so
        // this case is answered here.
        if (controllers.Count == 0)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound));
            return;
        }
        var replies = 0;
        var allSucceeded = true;
        string? code = null;
        System.Text.StringBuilder? details = null;
        foreach (var controller in controllers)
        {
            // Every delete is started whether or not another one fails, unlike the profile clear,
            // which stops.
            controller.DeleteAllProperties(result =>
            {
                if (!result.IsSuccess)
                {
                    allSucceeded = false;
                    code = DataErrorCodes.CombinedOperationFailed;
                    // Created at the first failure, so the details stay null when all deletes
                    // succeed.
                    details ??= new System.Text.StringBuilder("Failed to delete properties containers:\n");
                    details.Append("Container '").Append(controller.Key).Append("' failed to delete properties with error ").Append(result.ErrorDetails).Append('\n');
                    Log.ErrorFormat("Failed to delete properties in '{0}'", controller.Key);
                }
                // Only the last reply completes the call. With three controllers and one failure,
                // the third reply reports failure with CombinedOperationFailed and one line of
                // details.
                if (++replies == controllers.Count)
                    callback?.Invoke(new DataOperationResult(allSucceeded, code, details?.ToString()));
            });
        }
    }

    public void Clear(string containerKey, Action<IDataOperationResult>? callback)
    {
        if (Get(containerKey) is not { } controller)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound,
                string.Format("'{0}' clear failed. Data Container '{1}' not found.", "DataService", containerKey)));
            return;
        }
        controller.DeleteAllProperties(callback);
    }

    /// <summary>
    /// Returns the key of the container the caller must save next, or null when that container is
    /// unknown.
    /// </summary>
    public string? SetupContainersToToDeletePropertyAndSave(PropertyData propertyToDelete) =>
        SetupContainersToToDeletePropertiesAndSave([propertyToDelete])?.FirstOrDefault();

    /// <summary>
    /// Queues the records and returns the keys of the containers involved. Nothing leaves storage
    /// yet: the caller has to save those containers, or undo the step with
    /// ResetContainerPropertiesToDelete. An empty list gives an empty result, not null.
    /// </summary>
    public List<string>? SetupContainersToToDeletePropertiesAndSave(IReadOnlyList<PropertyData> propertiesToDelete)
    {
        var groups = propertiesToDelete.GroupBy(p => p.CurrentDataContainerKey ?? "").ToList();
        // All containers are checked before anything is queued. If one record belongs to a known
        // container and another to a missing one, the result is null and no queue has changed.
        if (groups.Any(g => Get(g.Key) is null))
            return null;
        foreach (var group in groups)
            Get(group.Key)!.SetPropertiesToDelete(propertiesToDelete);
        return groups.Select(g => g.Key).ToList();
    }

    public void ResetContainerPropertyToDelete(PropertyData propertyToDelete) => ResetContainerPropertiesToDelete([propertyToDelete]);

    public void ResetContainerPropertiesToDelete(IReadOnlyList<PropertyData> propertiesToDelete)
    {
        foreach (var group in propertiesToDelete.GroupBy(p => p.CurrentDataContainerKey ?? ""))
            Get(group.Key)?.ResetPropertiesToDelete(propertiesToDelete);
    }

    /// <summary>
    /// Mirrors the hooks made in InitializeDataContainerControllers. A handler added there must be
    /// removed here too, or replaced controllers would go on reporting.
    /// </summary>
    private void Unhook(DataContainerController controller)
    {
        controller.InitializationSucceeded -= OnInitializationSucceeded;
        controller.InitializationFailed -= OnInitializationFailed;
        controller.DataFormatError -= OnDataFormatError;
        dataConflictController.DeinitializeConflictResolution(controller);
    }

    private void OnInitializationSucceeded(DataContainerController controller) => ContainerInitializationSucceeded?.Invoke(controller.Key);

    private void OnInitializationFailed(DataContainerController controller) => ContainerInitializationFailed?.Invoke(controller.Key);

    private void OnDataFormatError(string key) => DataFormatError?.Invoke(key);
}
