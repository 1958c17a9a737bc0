/*
 * Keeps one container's storage in step with the property table it is given, where a record
 * belongs to this container when its CurrentDataContainerKey equals Key. Initialize takes the
 * container from EnsureContainer and passes its reply to LoadProperties; until IsInitialized turns
 * true, CanSaveProperties refuses the saves. Single properties are deleted in two steps:
 * SetPropertiesToDelete queues the records, and the next successful SaveAllProperties takes them
 * out of the table. Whole clears skip that queue and go on to the earlier storage definitions once
 * the current one has succeeded. Results arrive through callbacks, which can run before the called
 * method returns.
 */
using Veltrane.Data.Configuration;
using Veltrane.Utility;

namespace Veltrane.Data;

/// <summary>
/// Runs one configured container for the current profile: creates it (falling back to preferences storage when the
/// configured provider is unavailable), loads its records into the property table, migrates data from earlier
/// storage definitions, marks it corrupted when its data cannot be read, and gates every save, delete and clear.
/// </summary>
public sealed partial class DataContainerController : IDataContainerController
{
    private readonly Properties properties;
    private readonly DataContainerConfiguration dataContainerConfiguration;
    /// <summary>
    /// Records waiting for deletion. They stay in the table but GetContainerProperties leaves them
    /// out, so a full save writes the container without them.
    /// </summary>
    private readonly List<PropertyData> propertiesQueuedForDelete = [];
    private DataContainer? dataContainer;
    /// <summary>
    /// While true, saves and DeleteAllProperties are refused, so neither works on a half-built set
    /// of properties.
    /// </summary>
    private bool isSettingProperties;
    /// <summary>
    /// Turns IsInitialized false and blocks the saves, so unreadable stored data is not
    /// overwritten. DeleteAllProperties does not check it, so a corrupted container can still be
    /// emptied.
    /// </summary>
    private bool isDataCorrupted;
    /// <summary>
    /// Holds IsInitialized at false even when the container itself reports ready, because a save
    /// during loading would write an incomplete table.
    /// </summary>
    private bool isLoadingProperties;
    private bool subscribedToUpdates;

    public DataContainerController(DataContainerConfiguration dataContainerConfiguration, string? profileIdentifier, Properties properties)
    {
        if (dataContainerConfiguration is null)
            Exceptions.Throw(new ArgumentNullException(nameof(dataContainerConfiguration)));
        if (properties is null)
            Exceptions.Throw(new ArgumentNullException(nameof(properties)));
        // Exceptions.Throw is an ordinary call to the compiler, so the fallbacks keep both fields
        // non-null should it return.
        this.dataContainerConfiguration = dataContainerConfiguration ?? new DataContainerConfiguration();
        this.properties = properties ?? new Properties();
        ProfileIdentifier = profileIdentifier;
    }

    public event Action<DataContainerController>? WillInitialize;

    public event Action<DataContainerController>? InitializationSucceeded;

    public event Action<DataContainerController>? InitializationFailed;

    public event Action<string>? DataFormatError;

    public event Action? WillCheckDataConflict;

    public event Action? DataConflictChecked;

    public event DataContainerControllerConflict? DataConflict;

    public event DataContainerControllerConflictResolution? DataConflictResolutionFinished;

    public string Key => dataContainerConfiguration.key ?? "";

    string? IDataContainerController.Key => Key;

    public DataContainerConfiguration Configuration => dataContainerConfiguration;

    public DataContainer? DataContainer => dataContainer;

    public IDataProvider? DataProvider => dataContainer?.Provider;

    public string? ProfileIdentifier { get; }

    public bool IsInitializing { get; private set; }

    public bool IsFallbackProvider { get; private set; }

    public bool IsDataCorrupted => isDataCorrupted;

    /// <summary>
    /// Four conditions must hold together: the container exists, its data is readable, loading is
    /// over and the container reports itself ready. CanSaveProperties relies on this, so loosening
    /// one of them opens the saves too early.
    /// </summary>
    public bool IsInitialized => dataContainer is not null && !isDataCorrupted && !isLoadingProperties && dataContainer.IsInitialized;

    public SmartProperty<T>? GetProperty<T>(string key) => properties.GetProperty(key, default(T)!, Key);

    public void Initialize(Action<IDataOperationResult>? callback)
    {
        if (IsInitializing || IsInitialized)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.CannotSaveData, "Data Container is already initialized or initialization is in progress."));
            return;
        }
        // Raised before the flag is set and before EnsureContainer runs, so handlers still see
        // IsInitializing as false.
        WillInitialize?.Invoke(this);
        IsInitializing = true;
        var container = EnsureContainer();
        if (container is null)
        {
            // Cleared before the event and the callback, so a handler that reacts to the failure
            // may call Initialize again at once.
            IsInitializing = false;
            InitializationFailed?.Invoke(this);
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.InitializationFailed, $"Data container '{Key}' could not be created; check its storage configuration."));
            return;
        }
        container.Initialize(initResult =>
        {
            IsInitializing = false;
            LoadProperties(container, initResult, callback);
        });
    }

    public void Deinitialize()
    {
        // A container that is still initializing is left alone, since its pending callback will go
        // on to load properties.
        if (IsInitializing || dataContainer is null)
            return;
        if (subscribedToUpdates)
        {
            dataContainer.DataUpdated -= OnDataUpdated;
            dataContainer.PropertyDataUpdated -= OnPropertyDataUpdated;
            subscribedToUpdates = false;
        }
        dataContainer.Deinitialize();
    }

    /// <summary>
    /// The callback receives success first and emptiness second. A container without profile
    /// support or without storage answers (true, true), which lets a walk over several containers
    /// move on to the next one.
    /// </summary>
    public void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback)
    {
        if (dataContainerConfiguration.CurrentDataContainerDefinition?.enableProfileSupport != true || EnsureContainer() is not { } container)
        {
            callback?.Invoke(true, true);
            return;
        }
        container.IsProfileEmpty(profileIdentifier, callback);
    }

    /// <summary>
    /// Deletes a profile's stored data, in the earlier storage definitions too (else the migration walk would bring it
    /// back). For the profile this controller serves, its records leave the property table, so no save writes them back.
    /// </summary>
    public void ClearProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        // A container without profile support holds no profile's data (the internal one keeps the current profile).
        if (dataContainerConfiguration.CurrentDataContainerDefinition?.enableProfileSupport != true)
        {
            callback?.Invoke(DataOperationResult.Success);
            return;
        }
        if (EnsureContainer() is not { } container)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound, $"Data container '{Key}' has no storage."));
            return;
        }
        // Worked out before the delete starts. Null and "" count as the same profile, so a null
        // argument matches a provider whose identifier is empty.
        var own = string.Equals(profileIdentifier ?? "", container.Provider?.ProfileIdentifier ?? "", StringComparison.Ordinal);
        container.ClearProfileData(profileIdentifier, result =>
        {
            if (!result.IsSuccess)
            {
                callback?.Invoke(result);
                return;
            }
            // The table is touched only after the stored data is gone; after a failed delete the
            // loaded properties stay usable.
            if (own)
                RemoveContainerPropertiesFromTable();
            // Each earlier container calls next whatever its own result was, so one failure does
            // not stop the walk. The caller receives the result of the current container.
            ForEachEarlierContainer(profileIdentifier, (earlier, next) => earlier.ClearProfileData(profileIdentifier, _ => next()), () => callback?.Invoke(result));
        });
    }

    /// <summary>
    /// Asks the storage itself whether it can save, whereas CanSaveProperties looks only at the
    /// state of this controller.
    /// </summary>
    public void CanSave(Action<IDataOperationResult>? callback)
    {
        if (EnsureContainer() is not { } container)
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound, $"Data container '{Key}' has no storage."));
        else
            container.CanSave(callback);
    }

    public void SaveAllProperties(bool isImmediate, Action<IDataOperationResult>? callback)
    {
        if (!CanSaveProperties(out var refusal))
        {
            callback?.Invoke(refusal!);
            return;
        }
        // A copy, because the save may finish later. Records queued in the meantime were not left
        // out of this save and must wait for the next one.
        var queued = propertiesQueuedForDelete.ToList();
        dataContainer!.SaveAll(GetContainerProperties(), isImmediate, result =>
        {
            // After a failure the queue is kept, so the next full save leaves the same records out
            // again.
            if (result.IsSuccess)
            {
                foreach (var record in queued)
                {
                    // The key may have been given a new record while the save ran. If "score" is
                    // queued and then created again, the table holds a different object, and
                    // removing by key alone would lose the new property.
                    if (record.Key is { } key && properties.TryGetPropertyData(key, out var current) && ReferenceEquals(current, record))
                        properties.RemoveProperty(key);
                    propertiesQueuedForDelete.Remove(record);
                }
            }
            callback?.Invoke(result);
        });
    }

    public void SaveProperties(IReadOnlyList<PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback)
    {
        if (!CanSaveProperties(out var refusal))
        {
            callback?.Invoke(refusal!);
            return;
        }
        // When two records share a key, the later one in the list wins. A record with a null key
        // makes the dictionary throw, so callers must pass keyed records.
        var byKey = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        foreach (var record in propertiesData)
            byKey[record.Key!] = record;
        dataContainer!.SaveProperties(byKey, forceSynchronousSerialization, callback);
    }

    public void SaveProperty(PropertyData propertyData, bool isImmediate, Action<PropertyData, IDataOperationResult>? callback)
    {
        if (!CanSaveProperties(out var refusal))
        {
            callback?.Invoke(propertyData, refusal!);
            return;
        }
        dataContainer!.SaveProperty(propertyData, isImmediate, callback);
    }

    /// <summary>
    /// Finds the record by key and saves it with isImmediate set. An unknown key is answered with
    /// PropertyNotFound before any storage is touched.
    /// </summary>
    void IDataContainerController.SaveProperty(string propertyKey, Action<string, IDataOperationResult>? callback)
    {
        if (!properties.TryGetPropertyData(propertyKey, out var record) || record is null)
        {
            callback?.Invoke(propertyKey, DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        SaveProperty(record, true, (saved, result) =>
        {
            if (!result.IsSuccess)
                Log.ErrorFormat("Failed to save property. Error: '{0}'. Error Details: '{1}'", result.ErrorCode, result.ErrorDetails);
            callback?.Invoke(saved.Key!, result);
        });
    }

    /// <summary>
    /// Empties the container: its properties leave the table and every stored entry is deleted, in the earlier storage
    /// definitions too, so cleared data cannot come back through the migration walk.
    /// </summary>
    public void DeleteAllProperties(Action<IDataOperationResult>? callback)
    {
        if (isSettingProperties)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.CannotSaveData,
                "Trying to delete properties of data container '" + Key + "'. Deleting is not possible while properties are being set up."));
            return;
        }
        if (EnsureContainer() is not { } container)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound, $"Data container '{Key}' has no storage."));
            return;
        }
        // Done before the delete, so no save started meanwhile can write these properties back.
        // They are therefore out of the table even when the delete fails.
        RemoveContainerPropertiesFromTable();
        container.DeleteAll(result =>
        {
            if (!result.IsSuccess)
            {
                callback?.Invoke(result);
                return;
            }
            // Repeated because properties may have been added to this container while the delete
            // was running; their stored entries are gone too.
            RemoveContainerPropertiesFromTable();
            ForEachEarlierContainer(ProfileIdentifier, (earlier, next) => earlier.DeleteAll(_ => next()), () => callback?.Invoke(result));
        });
    }

    public void SetPropertiesToDelete(IEnumerable<PropertyData> list)
    {
        // A record is queued only once, so the single Remove in SaveAllProperties or
        // ResetPropertiesToDelete takes it out completely.
        foreach (var record in list)
            if (!propertiesQueuedForDelete.Contains(record))
                propertiesQueuedForDelete.Add(record);
    }

    public void ResetPropertiesToDelete(IEnumerable<PropertyData> list)
    {
        foreach (var record in list)
            propertiesQueuedForDelete.Remove(record);
    }

    /// <summary>Every record of the table that lives in this container and is not queued for deletion, by key.</summary>
    public Dictionary<string, PropertyData> GetContainerProperties()
    {
        // A new dictionary for each call, so a running save is not disturbed when the table gains
        // or loses properties.
        var result = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        foreach (var (key, record) in properties.PropertyData)
            if (string.Equals(record.CurrentDataContainerKey, Key, StringComparison.Ordinal) && !propertiesQueuedForDelete.Contains(record))
                result[key] = record;
        return result;
    }

    /// <summary>
    /// The refusal is null exactly when the method returns true, which is why callers may use it
    /// unchecked after false.
    /// </summary>
    private bool CanSaveProperties(out IDataOperationResult? refusal)
    {
        string? message = null;
        // Tested first because corruption also makes IsInitialized false; in the other order the
        // caller would be told only that the container is not initialized.
        if (isDataCorrupted)
        {
            message = "Trying to save properties of data container '" + Key + "'. Saving is not possible after data has been corrupted.";
            Log.Error(message);
        }
        else if (!IsInitialized)
            message = "Trying to save data container '" + Key + "' before it is initialized.";
        else if (isSettingProperties)
            message = "Trying to save properties of data container '" + Key + "'. Saving is not possible while properties are being set up.";
        refusal = message is null ? null : DataOperationResult.Failure(DataErrorCodes.CannotSaveData, message);
        return message is null;
    }

    private void RemoveContainerPropertiesFromTable()
    {
        // The keys are copied with ToList first, since RemoveProperty changes the very table the
        // query reads.
        foreach (var key in properties.PropertyData.Where(p => string.Equals(p.Value.CurrentDataContainerKey, Key, StringComparison.Ordinal)).Select(p => p.Key).ToList())
            properties.RemoveProperty(key);
    }
}
