namespace Veltrane.Data;

/// <summary>One combined conflict over every container whose provider reported one in the same check window.</summary>
public interface IDataConflict
{
    bool IsResolved { get; }

    IReadOnlyDictionary<string, IDataContainerConflict> DataContainersConflicts { get; }

    void UseCurrentData();

    void UseAlternativeData();

    void ConflictResolutionFailed();

    IReadonlyDataContainer? GetCurrentReadOnlyDataContainer(string dataContainerKey);

    IReadonlyDataContainer? GetCurrentReadOnlyDataContainer(string dataContainerKey, string profileKey);

    IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer(string dataContainerKey);

    IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer(string dataContainerKey, string profileKey);
}

/// <summary>The conflict of one container; only its first answer counts.</summary>
public interface IDataContainerConflict
{
    bool IsResolved { get; }

    void UseCurrentData();

    void UseAlternativeData();

    void ConflictResolutionFailed();

    IReadonlyDataContainer? GetCurrentReadOnlyDataContainer();

    IReadonlyDataContainer? GetCurrentReadOnlyDataContainer(string profileKey);

    IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer();

    IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer(string profileKey);

    bool ProfileConflictExists(string profileKey);
}

/// <summary>What came of the answers: whether each container's provider carried its answer out, and whether to restart.</summary>
public interface IDataConflictResolutionStatus
{
    bool IsCoreRestartRequired { get; }

    bool IsSuccessful { get; }

    IReadOnlyList<string> ConflictingDataContainersKeys { get; }

    bool IsDataContainerConflictResolutionSuccessful(string dataContainerKey);

    string? GetDataContainerConflictResolutionError(string dataContainerKey);
}

/// <summary>The older, single-profile conflict callback.</summary>
public delegate void DataConflictDelegate(string dataContainerKey, IReadonlyDataContainer? currentContainer, IReadonlyDataContainer? alternativeContainer,
    Action useCurrentContainer, Action useAlternativeContainer);
