/*
 * Connects property records with a storage provider. Setup creates the provider, serializer and
 * formatter from type names and has to come first: without a provider, event subscriptions are
 * dropped and initialization fails. Subclasses supply loading, saving and property deletion, while
 * this base offers them serialization with error handling, clearing of loaded data, dumps of
 * unreadable text and typed reads. When the provider reports a conflict, both sides are wrapped as
 * containers and passed on through DataConflict with the provider's three answers.
 */
using Veltrane.Data.Configuration;
using Veltrane.Data.Serialization;
using Veltrane.Utility;

namespace Veltrane.Data;

/// <summary>
/// The in-memory face of one stored data set: property records to serialized text and back, through a formatter and
/// a provider. The controller decides when to load and save; the container does one load or one save.
/// </summary>
public abstract class DataContainer : IReadonlyDataContainer
{
    public const string DumpDirectory = "DataContainerDump/";

    /// <summary>
    /// Kept after setup because CreateDataContainer hands it on and takes the serializer's type
    /// name from it.
    /// </summary>
    protected DataContainerDefinition? containerDefinition;

    public IDataProvider? Provider { get; set; }

    /// <summary>
    /// Only a permission: TrySerialize uses a worker if the serializer also implements
    /// IDataThreadedSerializer and the caller does not force synchronous work.
    /// </summary>
    public bool SerializeOnThread { get; set; }

    public IDataSerializer? DataSerializer { get; set; }

    public DataContainerDefinition? ContainerDefinition => containerDefinition;

    /// <summary>
    /// Stored in the container itself, unlike the events below, so it can be subscribed to before a
    /// provider exists.
    /// </summary>
    public event DataContainerConflictHandler? DataConflict;

    /// <summary>
    /// Subscriptions go straight to the current provider, as with the four events that follow.
    /// Subscribe after SetupProvider, because without a provider the handler is silently dropped,
    /// and unsubscribe before the provider is replaced, because removal acts on the new one.
    /// </summary>
    public event Action DataUpdated
    {
        add { if (Provider is { } p) p.DataUpdated += value; }
        remove { if (Provider is { } p) p.DataUpdated -= value; }
    }

    public event Action<string> PropertyDataUpdated
    {
        add { if (Provider is { } p) p.PropertyDataUpdated += value; }
        remove { if (Provider is { } p) p.PropertyDataUpdated -= value; }
    }

    public event Action WillCheckDataConflict
    {
        add { if (Provider is { } p) p.WillCheckDataConflict += value; }
        remove { if (Provider is { } p) p.WillCheckDataConflict -= value; }
    }

    public event Action DataConflictChecked
    {
        add { if (Provider is { } p) p.DataConflictChecked += value; }
        remove { if (Provider is { } p) p.DataConflictChecked -= value; }
    }

    public event Action<bool, string> DataConflictResolutionFinished
    {
        add { if (Provider is { } p) p.DataConflictResolutionFinished += value; }
        remove { if (Provider is { } p) p.DataConflictResolutionFinished -= value; }
    }

    public virtual bool IsInitialized => Provider?.IsInitialized ?? false;

    public bool IsAvailable => Provider?.IsAvailable ?? false;

    /// <summary>Creates the provider the definition names and sets the container up over it.</summary>
    public void SetupProvider(string? uniqueDataIdentifier, string? profileIdentifier, DataContainerDefinition? dataContainerDefinition)
    {
        if (dataContainerDefinition is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(dataContainerDefinition)));
            return;
        }
        containerDefinition = dataContainerDefinition;
        var providerType = ReflectionUtility.GetTypeIncludingFormerNames(dataContainerDefinition.providerTypeName, typeof(IDataProvider));
        if (providerType is null || ReflectionUtility.CreateInstance(providerType) is not IDataProvider provider)
        {
            Exceptions.Throw(new TypeLoadException(string.Format(
                "Could not load provider type '{0}'. Check configuration of Data Containers in Data Config to fix the issue.", dataContainerDefinition.providerTypeName)));
            return;
        }
        provider.DataIdentifier = uniqueDataIdentifier;
        // With profile support off, every profile gets the empty identifier: "p1" and "p2" both
        // become "", so the provider cannot tell them apart.
        provider.ProfileIdentifier = dataContainerDefinition.enableProfileSupport ? profileIdentifier : "";
        SetupProvider(provider, dataContainerDefinition.formatterTypeName, dataContainerDefinition.dataSerializerTypeName);
    }

    /// <summary>
    /// Checks the formatter name and creates the serializer before assigning anything, so a setup
    /// that fails on either leaves the previous provider and serializer in place.
    /// </summary>
    public virtual void SetupProvider(IDataProvider providerInstance, string? formatterTypeName, string? dataSerializerTypeName)
    {
        if (string.IsNullOrEmpty(formatterTypeName))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(formatterTypeName)));
            return;
        }
        var serializerType = ReflectionUtility.GetTypeIncludingFormerNames(dataSerializerTypeName, typeof(IDataSerializer));
        if (serializerType is null || ReflectionUtility.CreateInstance(serializerType) is not IDataSerializer serializer)
        {
            Exceptions.Throw(new TypeLoadException(string.Format(
                "Could not load data serializer type '{0}'. Check configuration of Data Containers in Data Config to fix the issue.", dataSerializerTypeName)));
            return;
        }
        DataSerializer = serializer;
        Provider = providerInstance;
        // The format comes from the serializer instance; the serializationFormat field of the
        // definition is not consulted here.
        providerInstance.SerializationFormat = serializer.SerializationFormat;
        var formatterType = ReflectionUtility.GetTypeIncludingFormerNames(formatterTypeName, typeof(IFormatter));
        // An unknown formatter type does not stop the setup; the provider is then left with a null
        // formatter.
        providerInstance.FormatterObject = formatterType is null ? null : ReflectionUtility.CreateInstance(formatterType);
        // Each call adds a handler, so pass a given provider instance only once, or each of its
        // conflicts would be reported twice.
        providerInstance.DataUpdateConflict += OnProviderConflict;
    }

    public void Initialize(Action<IDataOperationResult>? callback)
    {
        if (Provider is null)
        {
            // Reported through the callback rather than thrown, so a caller that waits for the
            // callback can continue.
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.InitializationFailed, "The container has no provider; check its storage configuration."));
            return;
        }
        Provider.Initialize(callback);
    }

    public void Initialize(bool readOnly, Action<IDataOperationResult>? callback)
    {
        if (Provider is null)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.InitializationFailed, "The container has no provider; check its storage configuration."));
            return;
        }
        Provider.Initialize(readOnly, callback);
    }

    /// <summary>
    /// Whoever holds only the read-only interface cannot choose a writable initialization.
    /// </summary>
    void IReadonlyDataContainer.Initialize(Action<IDataOperationResult>? callback) => Initialize(true, callback);

    public void Deinitialize() => Provider?.Deinitialize();

    public void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback)
    {
        if (Provider is null)
            callback?.Invoke(false, true);
        else
            Provider.IsProfileEmpty(profileIdentifier, callback);
    }

    public virtual void ClearProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        if (Provider is null)
        {
            callback?.Invoke(NoProvider());
            return;
        }
        // Null and the empty identifier count as the same profile here. Deleting "p2" while the
        // provider works on "p1" leaves the loaded data alone, since it belongs to "p1".
        var own = string.Equals(profileIdentifier ?? "", Provider.ProfileIdentifier ?? "", StringComparison.Ordinal);
        Provider.DeleteProfileData(profileIdentifier, result =>
        {
            if (result.IsSuccess && own)
                ForgetLoadedData();
            callback?.Invoke(result);
        });
    }

    public void CanSave(Action<IDataOperationResult>? callback)
    {
        if (Provider is null)
            callback?.Invoke(NoProvider());
        else
            Provider.CanSave(callback);
    }

    /// <summary>Deletes every stored entry; on success the container also forgets what it had loaded, so no later save writes it back.</summary>
    public virtual void DeleteAll(Action<IDataOperationResult>? callback)
    {
        if (Provider is null)
        {
            callback?.Invoke(NoProvider());
            return;
        }
        Provider.DeleteAll(result =>
        {
            // After a failed delete the loaded content stays, because entries may still be stored.
            if (result.IsSuccess)
                ForgetLoadedData();
            callback?.Invoke(result);
        });
    }

    /// <summary>Drops the loaded records and the formatter's content, as after the stored data was deleted.</summary>
    public virtual void ForgetLoadedData()
    {
        // Has an effect only with a dictionary formatter. A subclass that keeps records of its own
        // has to override this to drop them as well.
        if (Provider?.FormatterObject is IDictionaryProviderFormatter formatter)
        {
            formatter.SetAllData(new Dictionary<string, string>(StringComparer.Ordinal));
            // Removals still queued refer to entries that are already gone, so they must not carry
            // over into the next save.
            formatter.KeysToRemove.Clear();
        }
    }

    public bool TryLoadAll(out Dictionary<string, PropertyData> propertiesData) => TryLoadAll(out propertiesData, null);

    public abstract bool TryLoadAll(out Dictionary<string, PropertyData> propertiesData, Action<Exception, Action<bool>>? deserializationExceptionHandler);

    public abstract bool TryLoad(string key, out PropertyData? propertyData);

    public abstract void SaveAll(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback);

    public abstract void SaveProperties(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback);

    public abstract void SaveProperty(PropertyData propertyData, bool forceSynchronousSerialization, Action<PropertyData, IDataOperationResult>? callback);

    public abstract void DeleteProperty(string key, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback);

    public abstract void DeleteProperties(IReadOnlyCollection<string> keys, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback);

    /// <summary>
    /// Serializes on a worker when allowed (the serializer takes its snapshot here, on the calling thread), else at
    /// once. The callback gets (true, text, null) or (false, null, error); a failing serializer never escapes.
    /// </summary>
    public void TrySerialize(object objectToSerialize, bool forceSynchronousSerialization, Action<bool, string?, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (DataSerializer is not { } serializer)
        {
            callback(false, null, "The container has no serializer; check its storage configuration.");
            return;
        }
        try
        {
            if (SerializeOnThread && !forceSynchronousSerialization && serializer is IDataThreadedSerializer threaded)
            {
                // Returns before the result is known. Errors on the worker arrive through the
                // second delegate; the catch below covers only what is thrown on the calling
                // thread, such as while the snapshot is taken.
                threaded.SerializeOnThread(objectToSerialize, text => callback(true, text, null), e => callback(false, null, e.Message));
                return;
            }
            var text = serializer.Serialize(objectToSerialize);
            callback(true, text, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            callback(false, null, e.Message);
        }
    }

    /// <summary>
    /// Returns false both for absent text and for unreadable text, but only unreadable text reaches
    /// the handler or the log. Without a handler the failure is logged and dumped at once.
    /// </summary>
    public bool TryDeserialize<T>(string? serializedData, out T? deserializedObject, Action<Exception, Action<bool>>? deserializationExceptionHandler)
    {
        deserializedObject = default;
        if (string.IsNullOrEmpty(serializedData))
            return false;
        if (DataSerializer is not { } serializer)
            return false;
        try
        {
            deserializedObject = serializer.Deserialize<T>(serializedData);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A handler decides about logging only. It gets the exception and a function to call
            // with true to log and dump the text, or with false to stay silent; the method returns
            // false either way and does not wait for that decision.
            if (deserializationExceptionHandler is null)
                SignalSerializationError(e, serializedData);
            else
                deserializationExceptionHandler(e, signal =>
                {
                    if (signal)
                        SignalSerializationError(e, serializedData);
                });
            return false;
        }
    }

    public void SignalSerializationError(Exception exception, string serializedData)
    {
        Log.Error($"[{GetType().Name}] Stored data could not be read:\n{exception}");
        DumpInvalidData(serializedData);
    }

    /// <summary>Writes unreadable text to "DataContainerDump/" under the persistent data path; a failed dump is logged only.</summary>
    protected void DumpInvalidData(string data)
    {
        try
        {
            var clock = Platform.EngineBinding.Clock;
            // Dashes rather than colons between hours, minutes and seconds: a colon is not allowed in Windows file names.
            var stamp = clock.GetLocalNow().ToString("yyyy-MM-dd'T'HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
            // The concrete type's name comes first, so dumps show which kind of container failed.
            // A type named Foo failing at 14:05:09 gives a name that starts with "Foo_" and ends
            // with "T14-05-09".
            var name = GetType().Name + "_" + stamp;
            var fileName = name + ".txt";
            // The stamp is only precise to the second, so several dumps can share a name. The
            // first keeps the plain name, the next get "_1", "_2" and so on, and no earlier dump
            // is overwritten.
            for (var i = 1; FileUtility.FileExists(DumpDirectory + fileName, TargetDirectory.PersistentDataPath); i++)
                fileName = $"{name}_{i}.txt";
            // Thrown only to reach the catch below, so a refused write is logged in the same way
            // as an exception.
            if (!FileUtility.WriteTextFile(DumpDirectory + fileName, data, TargetDirectory.PersistentDataPath))
                throw new IOException("the file could not be written");
            Log.ErrorFormat("Saved invalid data dump at '{0}'", Platform.EngineBinding.Storage.PersistentDataPath + "/" + DumpDirectory + fileName);
        }
        catch (Exception e)
        {
            // Not passed on, because a dump is written while another error is being handled and
            // must not replace it.
            Log.Error("Unable to save data dump. Exception:\n" + e);
        }
    }

    /// <summary>A container of this container's own kind over another provider (conflict inspection).</summary>
    public DataContainer? CreateDataContainer(IDataProvider dataProvider)
    {
        // Creates the concrete subclass by reflection without arguments, so each subclass must be
        // constructible that way.
        if (ReflectionUtility.CreateInstance(GetType()) is not DataContainer container)
        {
            Log.ErrorFormat("Unable to create instance of '{0}'.", GetType());
            return null;
        }
        container.containerDefinition = containerDefinition;
        // Uses the overload that takes a provider, since the other one would create a new provider
        // instead of wrapping this one. The formatter is passed by type name, so the new container
        // gets its own instance and not this container's loaded content.
        container.SetupProvider(dataProvider, Provider?.FormatterObject?.GetType().FullName, containerDefinition?.dataSerializerTypeName);
        return container;
    }

    public T? GetPropertyValue<T>(string key) => GetPropertyValue(key, default(T));

    /// <summary>
    /// Distinguishes three cases: a value of type T is returned, a property that exists with a null
    /// value gives default(T), and anything else is logged and gives the fallback. A stored value
    /// of another type falls into the last case, although the log says that the property was not
    /// found.
    /// </summary>
    public T? GetPropertyValue<T>(string key, T? defaulValue)
    {
        if (TryLoad(key, out var record) && record?.Property?.Value is T value)
            return value;
        // Null is a legitimate stored value, so it is neither logged nor replaced by the caller's
        // fallback.
        if (record?.Property is not null && record.Property.Value is null)
            return default;
        Log.Error("Property not found: " + key);
        return defaulValue;
    }

    protected static DataOperationResult NoProvider() =>
        DataOperationResult.Failure(DataErrorCodes.InitializationFailed, "The container has no provider; check its storage configuration.");

    private void OnProviderConflict(IReadOnlyDictionary<string, IConflictingDataProviders> providers, Action useCurrent, Action useAlternative, Action failed)
    {
        // With no subscriber, none of the three answers is called from here.
        if (DataConflict is null)
            return;
        var map = new Dictionary<string, ConflictingDataContainers>(StringComparer.Ordinal);
        // The side that uses this container's own provider is represented by this container
        // itself, with its loaded state; any other provider gets a new container around it. A
        // missing provider leaves that side null.
        foreach (var (profile, pair) in providers)
            map[profile] = new ConflictingDataContainers
            {
                CurrentDataContainer = ReferenceEquals(pair.CurrentDataProvider, Provider) ? this
                    : pair.CurrentDataProvider is { } current ? CreateDataContainer(current) : null,
                AlternativeDataContainer = pair.AlternativeDataProvider is { } alternative ? CreateDataContainer(alternative) : null,
            };
        // The answers are the provider's own callbacks, handed on unchanged, so calling one goes
        // directly back to the provider.
        DataConflict(map, useCurrent, useAlternative, failed);
    }
}
