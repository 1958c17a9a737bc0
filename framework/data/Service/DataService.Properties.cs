namespace Veltrane.Data;

public sealed partial class DataService
{
    public SmartProperty<T>? GetProperty<T>(string key) => properties.GetProperty<T>(key);

    public SmartProperty<T>? GetProperty<T>(string key, string? dataContainerKey) => properties.GetProperty<T>(key, dataContainerKey);

    public SmartProperty<T>? GetProperty<T>(string key, T defaultValue) => properties.GetProperty(key, defaultValue);

    public SmartProperty<T>? GetProperty<T>(string key, T defaultValue, string? dataContainerKey) => properties.GetProperty(key, defaultValue, dataContainerKey);

    public SmartProperty<T>? GetProperty<T>(string key, T defaultValue, string? dataContainerKey, string? propertyTag) =>
        properties.GetProperty(key, defaultValue, dataContainerKey, propertyTag);

    public ISmartProperty? GetProperty(string key, Type propertyType, object? defaultValue, string? dataContainerKey) =>
        properties.GetProperty(key, propertyType, defaultValue, dataContainerKey);

    public ISmartProperty? GetProperty(string key, Type propertyType, object? defaultValue, string? dataContainerKey, string? propertyTag) =>
        properties.GetProperty(key, propertyType, defaultValue, dataContainerKey, propertyTag);

    public Dictionary<string, ISmartProperty> GetProperties(string? dataContainerKey) => properties.GetProperties(dataContainerKey);

    public SmartProperty<T>? GetTemporaryProperty<T>(string key) => properties.GetTemporaryProperty<T>(key);

    public SmartProperty<T>? GetTemporaryProperty<T>(string key, T defaultValue) => properties.GetTemporaryProperty(key, defaultValue);

    public bool RemoveProperty(string key) => properties.RemoveProperty(key);

    public bool ContainsPropertyKey(string key) => properties.ContainsPropertyKey(key);

    public Type? GetPropertyType(string key) => properties.GetPropertyType(key);

    public Type? GetPropertyValueType(string key) => properties.GetPropertyValueType(key);

    public void SetPropertyValue<T>(string key, T value, string? dataContainerKey)
    {
        if (GetProperty<T>(key, dataContainerKey) is { } property)
            property.Value = value;
    }

    public bool IsPersistanceSupported(string persistence) => IsContainerAvailable(persistence);

    public bool IsContainerAvailable(string containerKey) => dataContainerControllers.IsContainerAvailable(containerKey);

    public bool HasContainer(string containerKey) =>
        Configuration.DataConfigNodeExtensions.GetAllDataContainers(dataConfigNode).Any(c => string.Equals(c.key, containerKey, StringComparison.Ordinal));

    public bool IsContainerInitialized(string containerKey) => dataContainerControllers.IsContainerInitialized(containerKey);

    public bool IsContainerInitializing(string containerKey) => dataContainerControllers.IsContainerInitializing(containerKey);

    public bool IsDataFormatCorrect(string containerKey) => dataContainerControllers.IsDataFormatCorrect(containerKey);

    public void InitializeDataContainer(string containerKey) => InitializeDataContainer(containerKey, (Action<IDataOperationResult>?)null);

    public void InitializeDataContainer(string containerKey, Action<bool>? callback) =>
        InitializeDataContainer(containerKey, callback is null ? null : (IDataOperationResult r) => callback(r.IsSuccess));

    public void InitializeDataContainer(string containerKey, Action<IDataOperationResult>? callback)
    {
        if (!IsReady)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.InitializationFailed,
                "Cannot initialize data container '" + containerKey + "'. Data module is not yet initialized."));
            return;
        }
        dataContainerControllers.InitializeDataContainer(containerKey, callback);
    }

    public void DeinitializeDataContainer(string containerKey) => DeinitializeDataContainer(containerKey, null);

    public void DeinitializeDataContainer(string containerKey, Action<bool>? callback)
    {
        if (!IsReady)
        {
            callback?.Invoke(false);
            return;
        }
        dataContainerControllers.DeinitializeDataContainer(containerKey, callback);
    }

    public void DeleteProperty(string key) => DeletePropertyInternal(key, false, null);

    public void DeleteProperty(string key, Action<bool>? callback) => DeletePropertyInternal(key, false, Flag(callback));

    public void DeleteProperties(IReadOnlyList<string> keys) => DeletePropertiesInternal(keys, false, null);

    public void DeleteProperties(IReadOnlyList<string> keys, Action<bool>? callback) => DeletePropertiesInternal(keys, false, Flag(callback));

    public void DeletePropertyAndSave(string key, Action<bool>? callback) => DeletePropertyInternal(key, false, Flag(callback));

    public void DeletePropertyAndSave(string key, Action<IDataOperationResult>? callback) => DeletePropertyInternal(key, false, callback);

    public void DeletePropertiesAndSave(IReadOnlyList<string> keys, Action<bool>? callback) => DeletePropertiesInternal(keys, false, Flag(callback));

    public void DeletePropertiesAndSave(IReadOnlyList<string> keys, Action<IDataOperationResult>? callback) => DeletePropertiesInternal(keys, false, callback);

    public void DeletePropertyAndSaveImmediately(string key, Action<bool>? callback) => DeletePropertyInternal(key, true, Flag(callback));

    public void DeletePropertyAndSaveImmediately(string key, Action<IDataOperationResult>? callback) => DeletePropertyInternal(key, true, callback);

    public void DeletePropertiesAndSaveImmediately(IReadOnlyList<string> keys, Action<bool>? callback) => DeletePropertiesInternal(keys, true, Flag(callback));

    public void DeletePropertiesAndSaveImmediately(IReadOnlyList<string> keys, Action<IDataOperationResult>? callback) => DeletePropertiesInternal(keys, true, callback);

    public void DeletePropertyWithoutSave(string key) => properties.RemoveProperty(key);

    public void DeletePropertiesWithoutSave(IReadOnlyList<string> keys)
    {
        foreach (var key in keys)
            properties.RemoveProperty(key);
    }

    private void DeletePropertyInternal(string key, bool isImmediate, Action<IDataOperationResult>? callback)
    {
        if (!IsReady)
        {
            callback?.Invoke(NotReady());
            return;
        }
        if (!properties.TryGetPropertyData(key, out var record) || record is null)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        if (dataContainerControllers.SetupContainersToToDeletePropertyAndSave(record) is not { } containerKey)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound,
                $"Property '{key}' lives in no known data container, so there is nothing stored to delete; use DeletePropertyWithoutSave."));
            return;
        }
        dataSaveController.SaveContainer(containerKey, isImmediate, (_, result) =>
        {
            if (!result.IsSuccess)
                dataContainerControllers.ResetContainerPropertyToDelete(record);
            callback?.Invoke(result);
        });
    }

    private void DeletePropertiesInternal(IReadOnlyList<string> keys, bool isImmediate, Action<IDataOperationResult>? callback)
    {
        if (!IsReady)
        {
            callback?.Invoke(NotReady());
            return;
        }
        var records = properties.PropertyData.Where(p => keys.Contains(p.Key)).Select(p => p.Value).ToList();
        if (records.Count != keys.Count)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        if (dataContainerControllers.SetupContainersToToDeletePropertiesAndSave(records) is not { } containerKeys)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ContainerNotFound,
                "A property lives in no known data container, so there is nothing stored to delete; use DeletePropertiesWithoutSave."));
            return;
        }
        var index = 0;
        void Next()
        {
            while (index < containerKeys.Count)
            {
                var containerKey = containerKeys[index++];
                if (containerKey is null)
                    continue;
                dataSaveController.SaveContainer(containerKey, isImmediate, (_, result) =>
                {
                    if (result.IsSuccess)
                    {
                        Next();
                        return;
                    }
                    dataContainerControllers.ResetContainerPropertiesToDelete(records);
                    callback?.Invoke(result);
                });
                return;
            }
            callback?.Invoke(DataOperationResult.Success);
        }
        Next();
    }

    private static Action<IDataOperationResult>? Flag(Action<bool>? callback) => callback is null ? null : r => callback(r.IsSuccess);

    private static Action<string, IDataOperationResult>? Flag(Action<string, bool>? callback) => callback is null ? null : (k, r) => callback(k, r.IsSuccess);
}
