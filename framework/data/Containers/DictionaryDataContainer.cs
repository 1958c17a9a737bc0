/*
 * Stores properties as separate texts, one for each key, between a dictionary formatter and the
 * provider. Loading asks the provider first, then pulls texts from the formatter and deserializes
 * them one by one. Saving runs through SerializeMap, which hands the finished texts to a step that
 * pushes them into the formatter and then tells the provider to save. Deleting skips serialization
 * and pushes back the remaining texts. SetupProvider must have run with a suitable formatter
 * before any of this can work; until then loads return false and the other operations report a
 * failure.
 */
namespace Veltrane.Data;

/// <summary>The container for stores that keep one text per property: each record is serialized and stored on its own.</summary>
public class DictionaryDataContainer : DataContainer
{
    /// <summary>
    /// Stays null until SetupProvider finds a formatter with the right interface. The save steps
    /// use it with a null-forgiving mark because SerializeMap has checked it, and Provider, before
    /// running them.
    /// </summary>
    private IDictionaryContainerFormatter? containerFormatter;

    public override void SetupProvider(IDataProvider providerInstance, string? formatterTypeName, string? dataSerializerTypeName)
    {
        base.SetupProvider(providerInstance, formatterTypeName, dataSerializerTypeName);
        // A null Provider does not throw here; it shows later, as a false load or a NoProvider
        // result. Only a provider with the wrong kind of formatter throws.
        if (Provider?.FormatterObject is IDictionaryContainerFormatter formatter)
            containerFormatter = formatter;
        else if (Provider is not null)
            Exceptions.Throw(new InvalidOperationException("Invalid Formatter type '" + formatterTypeName
                + "'. Formatter is required to implement IDictionaryFormatter interface. Possible invalid remote config manipulation."));
    }

    public override bool TryLoadAll(out Dictionary<string, PropertyData> propertiesData, Action<Exception, Action<bool>>? deserializationExceptionHandler)
    {
        propertiesData = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        if (Provider is null || containerFormatter is null)
            return false;
        Provider.LoadAll();
        IEnumerable<KeyValuePair<string, string>> entries = containerFormatter.PullAllData();
        // Without this setting an empty text goes to the deserializer like any other and can make
        // the whole load fail.
        if (containerDefinition?.ignoreEmptyPropertiesWhenLoading == true)
            entries = entries.Where(e => !string.IsNullOrEmpty(e.Value));
        var valid = true;
        // ToList takes a snapshot, so the lazy filter and the formatter's own collection are not
        // being enumerated while deserialization and its handler run.
        foreach (var (key, text) in entries.ToList())
        {
            if (!TryDeserialize<PropertyData>(text, out var record, deserializationExceptionHandler) || record is null)
            {
                valid = false;
                // The key stays in the map with a null record, so callers must expect nulls after
                // a false result. The loop goes on, and the later readable records are still
                // returned.
                propertiesData[key] = null!;
                continue;
            }
            if (valid)
                record.LoadingTag = "";
            propertiesData[key] = record;
        }
        return valid;
    }

    public override bool TryLoad(string key, out PropertyData? propertyData)
    {
        propertyData = null;
        if (Provider is null || containerFormatter is null)
            return false;
        Provider.Load(key);
        // A text can deserialize without error and still give null, as the JSON text null would;
        // that counts as a failed load.
        if (!TryDeserialize(containerFormatter.PullData(key), out propertyData, null) || propertyData is null)
            return false;
        propertyData.LoadingTag = "";
        return true;
    }

    /// <summary>
    /// The callback is passed twice, but only one path runs: the provider reports when
    /// serialization succeeded, SerializeMap when it did not.
    /// </summary>
    public override void SaveAll(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback) =>
        SerializeMap(propertiesData, forceSynchronousSerialization, texts =>
        {
            containerFormatter!.PushAllData(texts);
            Provider!.SaveAll(callback);
        }, callback);

    public override void SaveProperties(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback) =>
        SerializeMap(propertiesData, forceSynchronousSerialization, texts =>
        {
            containerFormatter!.PushSelectedData(texts);
            // The keys are read once serialization has ended, so the caller must leave the map
            // unchanged until then.
            Provider!.SaveProperties(propertiesData.Keys.ToList(), callback);
        }, callback);

    public override void SaveProperty(PropertyData propertyData, bool forceSynchronousSerialization, Action<PropertyData, IDataOperationResult>? callback)
    {
        // Key must not be null, or building this map throws. The map of one entry lets a single
        // record share SerializeMap's checks and error reporting.
        var single = new Dictionary<string, PropertyData>(StringComparer.Ordinal) { [propertyData.Key!] = propertyData };
        SerializeMap(single, forceSynchronousSerialization, texts =>
        {
            containerFormatter!.PushData(propertyData.Key!, texts[propertyData.Key!]);
            Provider!.SaveProperty(propertyData.Key!, result => callback?.Invoke(propertyData, result));
        }, result => callback?.Invoke(propertyData, result));
    }

    public override void DeleteProperty(string key, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback) =>
        DeleteProperties([key], forceSynchronousSerialization, callback);

    public override void DeleteProperties(IReadOnlyCollection<string> keys, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback)
    {
        if (Provider is null || containerFormatter is null)
        {
            callback?.Invoke(NoProvider());
            return;
        }
        // Removal works on a copy, so the check below can refuse the request with the formatter's
        // data untouched. Deleting a and x when x is missing removes neither.
        var copy = new Dictionary<string, string>(containerFormatter.PullAllData(), StringComparer.Ordinal);
        if (keys.Any(k => !copy.ContainsKey(k)))
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        // A key listed twice is harmless, as the second Remove does nothing.
        foreach (var key in keys)
            copy.Remove(key);
        containerFormatter.PushAllData(copy);
        Provider.SaveAll(callback);
    }

    /// <summary>Serializes the records one after another (the next starts when the previous reported).</summary>
    private void SerializeMap(Dictionary<string, PropertyData> records, bool force, Action<Dictionary<string, string>> done, Action<IDataOperationResult>? failed)
    {
        if (Provider is null || containerFormatter is null)
        {
            failed?.Invoke(NoProvider());
            return;
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        // The queue copies the entries up front, so the walk does not enumerate the caller's map
        // while serialization is pending.
        var queue = new Queue<KeyValuePair<string, PropertyData>>(records);
        void Next()
        {
            // An empty map comes here at once, and done gets an empty set of texts.
            if (!queue.TryDequeue(out var entry))
            {
                done(texts);
                return;
            }
            TrySerialize(entry.Value, force, (success, text, error) =>
            {
                if (!success)
                {
                    Log.ErrorFormat("DictionaryDataContainer failed to serialize property '{0}'.", entry.Key);
                    // The first failure ends the walk without calling done, so nothing is pushed
                    // and the texts made so far are dropped.
                    failed?.Invoke(DataOperationResult.Failure(DataErrorCodes.SerializationError, error));
                    return;
                }
                texts[entry.Key] = text!;
                // Starting the next record only from here means that no two callbacks fill texts
                // at the same time.
                Next();
            });
        }
        Next();
    }
}
