namespace Veltrane.Data;

/// <summary>A provider's report that its data differs from another copy: the two providers per profile identifier and the three answers.</summary>
public delegate void DataProviderConflict(IReadOnlyDictionary<string, IConflictingDataProviders> conflictingProviders,
    Action useCurrentProvider, Action useAlternativeProvider, Action conflictResolutionFailed);

/// <summary>The store of one data container: string values under string keys, behind a formatter.</summary>
public interface IDataProvider
{
    event Action DataUpdated;

    event Action<string> PropertyDataUpdated;

    event Action WillCheckDataConflict;

    event Action DataConflictChecked;

    event DataProviderConflict DataUpdateConflict;

    /// <summary>(requiresCoreRestart, error): a conflict answer was carried out; the error is empty on success.</summary>
    event Action<bool, string> DataConflictResolutionFinished;

    bool IsInitialized { get; }

    /// <summary>The store can be used on this device now.</summary>
    bool IsAvailable { get; }

    object? FormatterObject { get; set; }

    string? DataIdentifier { get; set; }

    /// <summary>Prefix of every stored key; empty for containers without profile support.</summary>
    string? ProfileIdentifier { get; set; }

    SerializationFormat SerializationFormat { get; set; }

    void Initialize(Action<IDataOperationResult>? callback);

    void Initialize(bool readOnly, Action<IDataOperationResult>? callback);

    void Deinitialize();

    void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback);

    void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback);

    /// <summary>Fills the formatter from the store, synchronously.</summary>
    void LoadAll();

    void Load(string key);

    void CanSave(Action<IDataOperationResult>? callback);

    void SaveAll(Action<IDataOperationResult>? callback);

    void SaveProperties(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback);

    void SaveProperty(string key, Action<IDataOperationResult>? callback);

    void DeleteAll(Action<IDataOperationResult>? callback);
}

public interface IDataProvider<T> : IDataProvider
{
    T? Formatter { get; set; }
}

/// <summary>The current and the alternative store of one profile in a conflict.</summary>
public interface IConflictingDataProviders
{
    IDataProvider? CurrentDataProvider { get; }

    IDataProvider? AlternativeDataProvider { get; }
}

public sealed class ConflictingDataProviders : IConflictingDataProviders
{
    public IDataProvider? CurrentDataProvider { get; set; }

    public IDataProvider? AlternativeDataProvider { get; set; }
}

/// <summary>A provider that wants a word after the loaded properties were put in the table, before the container counts as initialized.</summary>
public interface IDataContainerControllerPropertiesLoadedCallback
{
    void OnPropertiesLoaded(IDataContainerController dataContainerController, Action<IDataOperationResult> callback);
}
