/*
 * Sets up the container behind a controller, loads its stored properties and takes over later
 * changes to them. EnsureContainer builds the configured container or a fallback, and
 * LoadProperties reads it, turning to earlier storage definitions when it is empty. Each outcome
 * of a load goes through FinishLoad, which ends in FinishSucceeded or FinishFailed; only success
 * subscribes to the container's updates. Loaded and updated records alike pass through
 * SetProperty, which assigns keys and runs converters. The flags for loading, setting and
 * corruption are shared with the rest of the controller.
 */
using Veltrane.Data.Configuration;
using Veltrane.Utility;

namespace Veltrane.Data;

public sealed partial class DataContainerController
{
    /// <summary>
    /// Builds the container on the first successful call and returns the same one afterwards. A
    /// null result is not remembered, so the next call tries again.
    /// </summary>
    private DataContainer? EnsureContainer()
    {
        if (dataContainer is not null)
            return dataContainer;
        var definition = dataContainerConfiguration.CurrentDataContainerDefinition;
        var container = definition is null ? null : CreateContainerFor(definition);
        if (container is null || !container.IsAvailable)
        {
            // The fallback keeps the profile prefix, so profiles never share one local store.
            var fallback = DataContainerDefinition.CreateDefault(enableProfileSupport: true);
            container = CreateContainerFor(fallback);
            IsFallbackProvider = true;
            Log.ErrorFormat("Data provider '{0}' is unavailable. Data dataContainerKey '{1}' will use default data dataContainerKey",
                definition?.providerTypeName, Key);
        }
        if (container is null)
            return null;
        container.SerializeOnThread = dataContainerConfiguration.serializeOnThread;
        // The forwarding lambdas read the controller's events when they fire, so handlers added to
        // the controller later are still reached.
        container.DataConflict += (map, useCurrent, useAlternative, failed) => DataConflict?.Invoke(Key, map, useCurrent, useAlternative, failed);
        container.WillCheckDataConflict += () => WillCheckDataConflict?.Invoke();
        container.DataConflictChecked += () => DataConflictChecked?.Invoke();
        container.DataConflictResolutionFinished += (restart, error) => DataConflictResolutionFinished?.Invoke(Key, restart, error);
        // The field is set last, and the check at the top then returns early, so the forwarding
        // handlers are attached to a container just once.
        return dataContainer = container;
    }

    /// <summary>
    /// Without a profile identifier the controller's own ProfileIdentifier is used.
    /// </summary>
    private DataContainer? CreateContainerFor(DataContainerDefinition definition, string? profileIdentifier = null)
    {
        if (string.IsNullOrEmpty(definition.formatterTypeName))
        {
            Log.Error("Invalid formatter type. Check Data Config's Data Storing Config and Storing Config History of each provider.");
            return null;
        }
        var container = DataContainerUtility.CreateDataContainer(definition.formatterTypeName);
        container?.SetupProvider(dataContainerConfiguration.uniqueDataIdentifier, profileIdentifier ?? ProfileIdentifier, definition);
        // A container left without a provider counts as none: EnsureContainer then turns to its
        // fallback, and the walk over earlier definitions skips it.
        return container?.Provider is null ? null : container;
    }

    private void LoadProperties(DataContainer container, IDataOperationResult initResult, Action<IDataOperationResult>? callback)
    {
        // Stays set until FinishLoad, which can come after this method has returned, because
        // earlier containers initialize through callbacks.
        isLoadingProperties = true;
        var signals = new List<Action<bool>>();
        // The handler only collects the decisions it is asked for; they are answered after the
        // whole load, once it is known to have failed.
        if (!container.TryLoadAll(out var data, (_, decide) => signals.Add(decide)))
        {
            // A damaged current store: dump what cannot be read, keep what can, and refuse saves from now on. No
            // older definition is loaded over it, or its next save would replace the damaged data for good.
            foreach (var signal in signals)
                signal(true);
            // Set before the properties and the event, so that whoever reacts to DataFormatError
            // already sees the container as corrupted.
            isDataCorrupted = true;
            var message = "Unable to load data from container '" + Key + "'. Marking container as corrupted.";
            Log.Error(message);
            // The data can hold null records for keys that could not be read; SetProperties passes
            // over them.
            SetProperties(data);
            DataFormatError?.Invoke(Key);
            FinishLoad(container, initResult, DataOperationResult.Failure(DataErrorCodes.InitializationFailed, message), callback);
            return;
        }
        // One stored record is enough to keep the earlier definitions out; they are consulted only
        // for a store that was read without error and is empty.
        if (data.Count > 0)
        {
            SetProperties(data);
            FinishLoad(container, initResult, DataOperationResult.Success, callback);
            return;
        }
        LoadFromEarlierDefinitions(migrated =>
        {
            if (migrated is { Count: > 0 })
            {
                // Must come before the save: SetProperty changes these same record objects, so the
                // converted values and their new versions are what gets written.
                SetProperties(migrated);
                // A failed write is only logged, as the properties are already in memory and the
                // load still counts as successful.
                container.SaveAll(migrated, forceSynchronousSerialization: true, result =>
                {
                    if (!result.IsSuccess)
                        Log.ErrorFormat("Data of container '{0}' found in an earlier storage could not be written to the current one: {1}", Key, result);
                });
            }
            FinishLoad(container, initResult, DataOperationResult.Success, callback);
        });
    }

    private void FinishLoad(DataContainer container, IDataOperationResult initResult, IDataOperationResult loadResult, Action<IDataOperationResult>? callback)
    {
        // Cleared before any event or callback, so their handlers find the loading finished.
        isLoadingProperties = false;
        if (!loadResult.IsSuccess)
        {
            FinishFailed(loadResult, callback);
            return;
        }
        // Initialization can fail in two ways: the result says so and is passed on, or the result
        // is a success but the container is not initialized, and a failure is made for it. The
        // properties read so far stay set in both cases.
        if (!initResult.IsSuccess || !container.IsInitialized)
        {
            FinishFailed(initResult.IsSuccess
                ? DataOperationResult.Failure(DataErrorCodes.InitializationFailed, $"The provider of data container '{Key}' did not initialize.")
                : initResult, callback);
            return;
        }
        // A provider with this interface has the last word: neither outcome is reported until it
        // calls back, and its failure turns the load into a failed one.
        if (container.Provider is IDataContainerControllerPropertiesLoadedCallback loaded)
        {
            loaded.OnPropertiesLoaded(this, result =>
            {
                if (result.IsSuccess)
                    FinishSucceeded(container, initResult, callback);
                else
                    FinishFailed(result, callback);
            });
            return;
        }
        FinishSucceeded(container, initResult, callback);
    }

    private void FinishSucceeded(DataContainer container, IDataOperationResult initResult, Action<IDataOperationResult>? callback)
    {
        // A repeated load must not attach the handlers again, or each update would be processed
        // twice.
        if (!subscribedToUpdates)
        {
            container.DataUpdated += OnDataUpdated;
            container.PropertyDataUpdated += OnPropertyDataUpdated;
            subscribedToUpdates = true;
        }
        InitializationSucceeded?.Invoke(this);
        callback?.Invoke(initResult);
    }

    private void FinishFailed(IDataOperationResult result, Action<IDataOperationResult>? callback)
    {
        InitializationFailed?.Invoke(this);
        callback?.Invoke(result);
    }

    /// <summary>Walks the earlier definitions from the newest to the oldest; the first one with readable data gives it.</summary>
    private void LoadFromEarlierDefinitions(Action<Dictionary<string, PropertyData>?> done)
    {
        Dictionary<string, PropertyData>? found = null;
        ForEachEarlierContainer(ProfileIdentifier, (earlier, next) =>
        {
            // Once data is found the older containers are no longer initialized, but next must
            // still be called, since done runs only at the end of the walk.
            if (found is not null)
            {
                next();
                return;
            }
            // Opened read-only, as an earlier store is only a source here.
            earlier.Initialize(true, result =>
            {
                // An earlier store that is damaged or empty is passed over and the walk goes on to
                // an older one; it does not mark this controller as corrupted.
                if (result.IsSuccess && earlier.TryLoadAll(out var data, (_, decide) => decide(false)) && data.Count > 0)
                    found = data;
                next();
            });
        }, () => done(found));
    }

    /// <summary>Runs <paramref name="step"/> over a container for each earlier definition, newest first, then <paramref name="done"/>.</summary>
    private void ForEachEarlierContainer(string? profileIdentifier, Action<DataContainer, Action> step, Action done)
    {
        var history = dataContainerConfiguration.dataContainerDefinitionHistory ?? [];
        // The walk starts at the last entry but one. With three entries it visits index 1, then 0;
        // with one or none the index is negative and done runs at once.
        var index = history.Count - 2;
        void Next()
        {
            while (index >= 0)
            {
                // The index moves before the step runs, so the Next given to the step continues
                // with the older definition.
                var definition = history[index--];
                if (definition is null || CreateContainerFor(definition, profileIdentifier) is not { } earlier)
                    continue;
                // The step must call Next exactly once: without the call done never runs, and a
                // second call would advance the walk again.
                step(earlier, Next);
                return;
            }
            done();
        }
        Next();
    }

    private void SetProperties(Dictionary<string, PropertyData> data)
    {
        isSettingProperties = true;
        try
        {
            foreach (var (key, record) in data)
                if (record is not null)
                    SetProperty(key, record);
        }
        finally
        {
            // Reset even when a converter throws, so the flag cannot stay set after a failed pass.
            isSettingProperties = false;
        }
    }

    private void SetProperty(string key, PropertyData record)
    {
        if (record.Property is null)
        {
            Log.ErrorFormat("Stored property '{0}' of container '{1}' has no value and is skipped.", key, Key);
            return;
        }
        // The key of the map entry wins over whatever key the record carries.
        record.Key = key;
        record.LoadingDataContainerKey = Key;
        // What the game asks for is decided by this run's requests, not by the run that saved the record.
        record.RequestDataContainerKey = null;
        record.RequestTag = null;
        PropertyDefinition? definition = null;
        // When the configuration assigns the property to another container, both keys name that
        // one. A record read from container A but configured under B leaves here with B as its
        // loading and its request key.
        if (properties.TryGetPropertyConfig(key, ref definition) is { } owner && !string.Equals(owner.key, Key, StringComparison.Ordinal))
        {
            record.RequestDataContainerKey = owner.key;
            record.LoadingDataContainerKey = owner.key;
        }
        // Version counts the converters already applied, as an index into the list. A record at
        // version 1 with three converters runs those at index 1 and 2 and ends at version 3; at
        // version 3 or above it is left alone.
        if (definition?.converters is { } converters && record.Version < converters.Count)
            Convert(record, converters);
        properties.SetPropertyData(record);
    }

    private static void Convert(PropertyData record, List<string> converters)
    {
        // Conversion works on a local value. If a converter cannot be created halfway, the record
        // keeps its loaded value and old version, never a partly converted one.
        var cell = record.Property!;
        for (var i = (int)record.Version; i < converters.Count; i++)
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(converters[i], typeof(ISmartPropertyConverter));
            if (type is null || ReflectionUtility.CreateInstance(type) is not ISmartPropertyConverter converter)
            {
                Log.ErrorFormat("Unable to create converter '{0}'. Data of property '{1}' will not be updated", converters[i], record.Key);
                return;
            }
            // Each converter receives the previous one's output, so their order in the list must
            // not change.
            cell = converter.ConvertSmartProperty(cell);
        }
        record.Property = cell;
        record.Version = (uint)converters.Count;
    }

    private void OnDataUpdated()
    {
        if (dataContainer is null)
            return;
        // Unlike the first load, a failed reload applies nothing: the properties in memory stay as
        // they were, and the container is only marked and reported.
        if (dataContainer.TryLoadAll(out var data, null))
        {
            SetProperties(data);
            return;
        }
        isDataCorrupted = true;
        Log.ErrorFormat("Unable to load data from container '{0}' on data update. Marking container as corrupted.", Key);
        DataFormatError?.Invoke(Key);
    }

    private void OnPropertyDataUpdated(string key)
    {
        // Reloads just the named property and sends it through the same key assignment and
        // conversion as a full load.
        if (dataContainer is not null && dataContainer.TryLoad(key, out var record) && record is not null)
        {
            SetProperty(key, record);
            return;
        }
        isDataCorrupted = true;
        Log.ErrorFormat("Unable to load data of property '{0}' from container '{1}'. Marking container as corrupted.", key, Key);
        DataFormatError?.Invoke(Key);
    }
}
