namespace Veltrane.Data;

/// <summary>What a module holding one container sees of its controller.</summary>
public interface IDataContainerController
{
    string? Key { get; }

    SmartProperty<T>? GetProperty<T>(string key);

    void SaveProperty(string propertyKey, Action<string, IDataOperationResult>? callback);
}

/// <summary>A controller's conflict report: its key, the containers per profile identifier and the three answers.</summary>
public delegate void DataContainerControllerConflict(string dataContainerKey, IReadOnlyDictionary<string, ConflictingDataContainers> conflictingDataContainers,
    Action useCurrentDataContainer, Action useAlternativeDataContainer, Action conflictResolutionFailed);

/// <summary>A controller's report that its provider carried out a conflict answer.</summary>
public delegate void DataContainerControllerConflictResolution(string dataContainerKey, bool requiresCoreRestart, string error);
