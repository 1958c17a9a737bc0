/*
 * Defines the contract for reading, changing, saving and clearing persistent data that is split by
 * container and by profile. A caller gets a property by key, sets its value on the returned
 * object, as DataCommands does, and can then save that property, one container or everything.
 * Methods that save, delete or clear return void, so their outcome comes through a callback where
 * the overload takes one, while events inform other listeners. A data conflict arrives as an
 * event, is answered on the object it carries, and has its outcome reported by a second event.
 */
using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>
/// What the data service offers: persistent properties, containers, saving, profiles, clearing and conflicts. Every
/// operation with a result callback has a twin whose callback gets only the success flag; a null callback is never
/// called.
/// </summary>
public interface IDataServiceOperations
{
    event Action<string>? WillInitializeContainer;
    event Action<string>? ContainerInitializationSucceeded;
    event Action<string>? ContainerInitializationFailed;
    event Action<string>? DataFormatError;
    event Action<string>? WillSaveContainer;
    event Action<string>? SavingContainerSucceeded;
    event Action<string>? SavingContainerFailed;
    /// <summary>
    /// Carries the result as well, so a handler can read ErrorCode here, which the plain succeeded
    /// and failed events do not pass on.
    /// </summary>
    event Action<string, IDataOperationResult>? SavingContainerFinished;
    event Action<string>? PropertyCreated;
    event Action<string>? PropertyRemoved;
    event Action<string>? PropertyDeleted;
    event Action<string>? WillSaveProperty;
    event Action<string>? SavingPropertySucceeded;
    event Action<string>? SavingPropertyFailed;
    event Action<string, IDataOperationResult>? SavingPropertyFinished;
    event Action<string>? DataSaveError;
    /// <summary>
    /// One conflict may cover several containers: answer it as a whole on this object, or one by
    /// one through DataContainersConflicts.
    /// </summary>
    event Action<IDataConflict>? DataConflict;
    /// <summary>
    /// Success is reported per container, so one may fail while another succeeds; handlers should
    /// also look at IsCoreRestartRequired.
    /// </summary>
    event Action<IDataConflictResolutionStatus>? DataConflictResolutionFinished;
    /// <summary>
    /// Passes one container's two versions and two actions to choose between them; unlike
    /// IDataConflict, it has no way to answer that resolution failed.
    /// </summary>
    event DataConflictDelegate? DataConflictLegacy;

    string? CurrentProfileKey { get; }
    string? DefaultContainerKey { get; }
    string? DefaultLocalContainerKey { get; }
    string? DefaultCloudContainerKey { get; }
    string? InternalContainerKey { get; }
    bool IsResolvingConflict { get; }

    bool IsContainerInitialized(string containerKey);
    bool IsContainerInitializing(string containerKey);
    void InitializeDataContainer(string containerKey);
    void InitializeDataContainer(string containerKey, Action<bool>? callback);
    /// <summary>
    /// A bare null fits both callback overloads and does not compile; use the overload without a
    /// callback, or cast the null to one delegate type.
    /// </summary>
    void InitializeDataContainer(string containerKey, Action<IDataOperationResult>? callback);
    void DeinitializeDataContainer(string containerKey);
    void DeinitializeDataContainer(string containerKey, Action<bool>? callback);

    SmartProperty<T>? GetProperty<T>(string key);
    /// <summary>
    /// With an explicit string type, a second string argument binds here:
    /// GetProperty&lt;string&gt;("name", "x") takes "x" as the container key, whereas
    /// GetProperty("name", "x") infers the type and takes "x" as the default value.
    /// </summary>
    SmartProperty<T>? GetProperty<T>(string key, string? dataContainerKey);
    SmartProperty<T>? GetProperty<T>(string key, T defaultValue);
    SmartProperty<T>? GetProperty<T>(string key, T defaultValue, string? dataContainerKey);
    SmartProperty<T>? GetProperty<T>(string key, T defaultValue, string? dataContainerKey, string? propertyTag);
    /// <summary>
    /// For callers that know the value type only at run time; the compiler cannot check that the
    /// default value matches propertyType.
    /// </summary>
    ISmartProperty? GetProperty(string key, Type propertyType, object? defaultValue, string? dataContainerKey);
    ISmartProperty? GetProperty(string key, Type propertyType, object? defaultValue, string? dataContainerKey, string? propertyTag);
    Dictionary<string, ISmartProperty> GetProperties(string? dataContainerKey);
    SmartProperty<T>? GetTemporaryProperty<T>(string key);
    SmartProperty<T>? GetTemporaryProperty<T>(string key, T defaultValue);
    /// <summary>
    /// Answers at once through its return value, whereas DeleteProperty reports through a callback;
    /// the two also have separate events.
    /// </summary>
    bool RemoveProperty(string key);

    void DeleteProperty(string key);
    void DeleteProperty(string key, Action<bool>? callback);
    void DeleteProperties(IReadOnlyList<string> keys);
    void DeleteProperties(IReadOnlyList<string> keys, Action<bool>? callback);
    void DeletePropertyAndSave(string key, Action<bool>? callback);
    void DeletePropertyAndSave(string key, Action<IDataOperationResult>? callback);
    void DeletePropertiesAndSave(IReadOnlyList<string> keys, Action<bool>? callback);
    void DeletePropertiesAndSave(IReadOnlyList<string> keys, Action<IDataOperationResult>? callback);
    void DeletePropertyAndSaveImmediately(string key, Action<bool>? callback);
    void DeletePropertyAndSaveImmediately(string key, Action<IDataOperationResult>? callback);
    void DeletePropertiesAndSaveImmediately(IReadOnlyList<string> keys, Action<bool>? callback);
    void DeletePropertiesAndSaveImmediately(IReadOnlyList<string> keys, Action<IDataOperationResult>? callback);
    void DeletePropertyWithoutSave(string key);
    void DeletePropertiesWithoutSave(IReadOnlyList<string> keys);

    bool ContainsPropertyKey(string key);
    Type? GetPropertyType(string key);
    Type? GetPropertyValueType(string key);
    void SetPropertyValue<T>(string key, T value, string? dataContainerKey);
    bool IsPersistanceSupported(string persistence);
    bool IsContainerAvailable(string containerKey);
    bool HasContainer(string containerKey);

    /// <summary>
    /// The answer comes only through the callback, so code that depends on it belongs there and not
    /// after the call.
    /// </summary>
    void CanSave(string containerKey, Action<string, bool>? callback);
    void CanSave(string containerKey, Action<string, IDataOperationResult>? callback);
    void SaveAll();
    void SaveAll(Action<bool>? callback);
    void SaveAll(Action<IDataOperationResult>? callback);
    void SaveAllImmediately();
    void SaveAllImmediately(Action<bool>? callback);
    void SaveAllImmediately(Action<IDataOperationResult>? callback);
    void Save(string containerKey);
    void Save(string containerKey, Action<string, bool>? callback);
    /// <summary>
    /// This callback takes a string besides the result, so a handler written for SaveAll does not
    /// fit here.
    /// </summary>
    void Save(string containerKey, Action<string, IDataOperationResult>? callback);
    void SaveImmediately(string containerKey);
    void SaveImmediately(string containerKey, Action<string, bool>? callback);
    void SaveImmediately(string containerKey, Action<string, IDataOperationResult>? callback);
    void SaveProperty(string propertyKey);
    void SaveProperty(string propertyKey, Action<string, bool>? callback);
    void SaveProperty(string propertyKey, Action<string, IDataOperationResult>? callback);
    void SavePropertyImmediately(string propertyKey);
    void SavePropertyImmediately(string propertyKey, Action<string, bool>? callback);
    void SavePropertyImmediately(string propertyKey, Action<string, IDataOperationResult>? callback);

    /// <summary>
    /// There is no overload without a callback, so a caller that needs no answer passes a null cast
    /// to one of the delegate types.
    /// </summary>
    void MoveProperties(string sourceContainerKey, string targetContainerKey, Action<bool>? callback);
    void MoveProperties(string sourceContainerKey, string targetContainerKey, Action<IDataOperationResult>? callback);

    void SwitchProfile(string profileKey);
    /// <summary>
    /// The flag and IsEmpty answer different questions, so a false flag must not be read as an
    /// empty profile.
    /// </summary>
    void GetProfileState(string profileKey, Action<bool, IProfileState>? callback);
    void GetProfileState(string profileKey, string containerKey, Action<bool, IProfileState>? callback);
    void GetProfilesStates(Action<bool, List<IProfileState>> callback);
    void ClearProfileData(string profileKey, Action<bool>? callback);
    void ClearProfileData(string profileKey, Action<IDataOperationResult>? callback);
    void ClearProfileData(string profileKey, string containerKey, Action<bool>? callback);
    void ClearProfileData(string profileKey, string containerKey, Action<IDataOperationResult>? callback);
    /// <summary>
    /// Entries may be null, as IProfile.Key may be; check each one before handing it to GetProfile,
    /// which expects a non-null key.
    /// </summary>
    List<string?> GetProfilesKeys();
    IProfile? GetProfile(string profileKey);
    List<IProfile> GetProfiles();

    void ClearAllAndQuit();
    void ClearAndQuit(string containerKey);
    void ClearAllAndReinitialize();
    /// <summary>
    /// Gives only a success flag; the result overload of ClearAll is the one that also supplies an
    /// error code.
    /// </summary>
    void ClearAllAndReinitialize(Action<bool>? callback);
    void ClearAndReinitialize(string containerKey);
    void ClearAndReinitialize(string containerKey, Action<bool>? callback);
    void ClearAll();
    void ClearAll(Action<bool>? callback);
    void ClearAll(Action<IDataOperationResult>? callback);
    void Clear(string containerKey);
    void Clear(string containerKey, Action<bool>? callback);
    void Clear(string containerKey, Action<IDataOperationResult>? callback);

    bool IsDataFormatCorrect(string containerKey);
}
