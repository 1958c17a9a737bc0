namespace Veltrane.Data;

/// <summary>The two containers of one profile in a conflict.</summary>
public sealed class ConflictingDataContainers
{
    public DataContainer? CurrentDataContainer { get; set; }

    public DataContainer? AlternativeDataContainer { get; set; }
}

/// <summary>A container's report of diverging stored data, per profile identifier, with the three answers.</summary>
public delegate void DataContainerConflictHandler(IReadOnlyDictionary<string, ConflictingDataContainers> conflictingDataContainers,
    Action useCurrent, Action useAlternative, Action conflictResolutionFailed);
