using Veltrane.Data.Serialization;

namespace Veltrane.Data;

/// <summary>
/// The container of string formatters (the default preferences storage): every tag group of properties is serialized
/// into one text, which the formatter cuts into chunks. Every save writes the whole container.
/// </summary>
public class StringSerializedDataContainer : DataContainer
{
    private IStringContainerFormatter? formatter;
    private Dictionary<string, PropertyData>? cache;

    // Saves are numbered as they start. One serialized on a worker can end after a later one that was written at
    // once (a quit's save): its older snapshot must then not be written over the newer one.
    private long savesStarted;
    private long lastSaveWritten;

    public override void SetupProvider(IDataProvider providerInstance, string? formatterTypeName, string? dataSerializerTypeName)
    {
        base.SetupProvider(providerInstance, formatterTypeName, dataSerializerTypeName);
        if (Provider?.FormatterObject is IStringContainerFormatter stringFormatter)
            formatter = stringFormatter;
        else if (Provider is not null)
            Exceptions.Throw(new InvalidOperationException("Invalid Formatter type '" + formatterTypeName + "'. Possible invalid config manipulation."));
    }

    /// <summary>
    /// Loads every tag group. A group that cannot be read is reported through the handler and skipped, so the groups
    /// that can be read still are; the result is false when any group failed.
    /// </summary>
    public override bool TryLoadAll(out Dictionary<string, PropertyData> propertiesData, Action<Exception, Action<bool>>? deserializationExceptionHandler)
    {
        var ok = LoadCache(deserializationExceptionHandler);
        propertiesData = cache!;
        return ok;
    }

    public override bool TryLoad(string key, out PropertyData? propertyData)
    {
        if (cache is { Count: > 0 } || LoadCache(null))
            return cache!.TryGetValue(key, out propertyData);
        propertyData = null;
        return false;
    }

    public override void SaveAll(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback)
    {
        var records = new Dictionary<string, PropertyData>(propertiesData, StringComparer.Ordinal);
        SaveMerged(records, forceSynchronousSerialization, "StringSerializedDataContainer SaveAll failed to serialize data.", callback);
    }

    public override void SaveProperties(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback)
    {
        var merged = MergedCache();
        foreach (var (key, record) in propertiesData)
            merged[key] = record;
        SaveMerged(merged, forceSynchronousSerialization, "StringSerializedDataContainer SaveProperties failed to serialize data.", callback);
    }

    public override void SaveProperty(PropertyData propertyData, bool forceSynchronousSerialization, Action<PropertyData, IDataOperationResult>? callback)
    {
        var merged = MergedCache();
        merged[propertyData.Key!] = propertyData;
        SaveMerged(merged, forceSynchronousSerialization, "StringSerializedDataContainer SaveProperty failed to serialize data.",
            callback is null ? null : result => callback(propertyData, result));
    }

    public override void DeleteProperty(string key, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback)
    {
        var merged = MergedCache();
        if (!merged.Remove(key))
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        SaveMerged(merged, forceSynchronousSerialization, "StringSerializedDataContainer DeleteProperty failed to serialize data.", callback);
    }

    public override void DeleteProperties(IReadOnlyCollection<string> keys, bool forceSynchronousSerialization, Action<IDataOperationResult>? callback)
    {
        var merged = MergedCache();
        if (keys.Any(k => !merged.ContainsKey(k)))
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        foreach (var key in keys)
            merged.Remove(key);
        SaveMerged(merged, forceSynchronousSerialization, "StringSerializedDataContainer DeleteProperties failed to serialize data.", callback);
    }

    public override void ForgetLoadedData()
    {
        base.ForgetLoadedData();
        cache?.Clear();
    }

    /// <summary>Serializes each tag group; the callback gets every group's text, or the lines of the groups that failed.</summary>
    public void GroupByTagsAndSerialize(Dictionary<string, PropertyData> propertiesData, bool forceSynchronousSerialization,
        Action<bool, Dictionary<string, string>, string?> callback)
    {
        var groups = GroupByTag(propertiesData);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (groups.Count == 0)
        {
            callback(true, texts, null);
            return;
        }
        var errors = new Dictionary<string, string>(StringComparer.Ordinal);
        var reported = 0;
        foreach (var (tag, group) in groups)
        {
            TrySerialize(group, forceSynchronousSerialization, (success, text, error) =>
            {
                if (success)
                    texts[tag] = text!;
                else
                {
                    errors[tag] = error ?? "unknown error";
                    Log.ErrorFormat("StringSerializedDataContainer failed to serialize properties for tag '{0}'.", tag);
                }
                if (++reported < groups.Count)
                    return;
                if (errors.Count == 0)
                    callback(true, texts, null);
                else
                    callback(false, texts, string.Join("\n", errors.Select(e => "Failed serialization for tag: '" + e.Key + "' with error: " + e.Value)));
            });
        }
    }

    private static Dictionary<string, Dictionary<string, PropertyData>> GroupByTag(Dictionary<string, PropertyData> propertiesData)
    {
        var groups = new Dictionary<string, Dictionary<string, PropertyData>>(StringComparer.Ordinal);
        // Most containers have one tag: their records are then the one group as they are (no copy of a large profile
        // on every save). The group is only read.
        if (OnlyTag(propertiesData) is { } only)
        {
            if (propertiesData.Count > 0)
                groups[only] = propertiesData.Comparer == StringComparer.Ordinal ? propertiesData : new(propertiesData, StringComparer.Ordinal);
            return groups;
        }
        foreach (var (key, record) in propertiesData)
        {
            var tag = record.Tag ?? "";
            if (!groups.TryGetValue(tag, out var group))
                groups[tag] = group = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
            group[key] = record;
        }
        return groups;
    }

    /// <summary>The tag every record has (empty for none), or null when they have more than one.</summary>
    private static string? OnlyTag(Dictionary<string, PropertyData> propertiesData)
    {
        string? only = null;
        foreach (var record in propertiesData.Values)
        {
            var tag = record.Tag ?? "";
            if (only is null)
                only = tag;
            else if (!string.Equals(only, tag, StringComparison.Ordinal))
                return null;
        }
        return only ?? "";
    }

    /// <summary>
    /// A save through a serializer and formatter that both work in chunks: each group's text is encoded straight into
    /// its chunks, never made whole (for a large profile, megabytes less to copy), on a worker when the container
    /// serializes on a thread. Stores the same chunks and reports the same errors as the path through whole texts;
    /// false when that path must be taken.
    /// </summary>
    private bool TrySaveChunked(Dictionary<string, PropertyData> records, bool force, string failure, long save, Action<IDataOperationResult>? callback)
    {
        if (formatter is not IChunkedStringContainerFormatter chunked || DataSerializer is not IChunkedDataSerializer serializer || Provider is null)
            return false;
        var onThread = SerializeOnThread && !force && DataSerializer is IDataThreadedSerializer;
        var groups = GroupByTag(records);
        var texts = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var errors = new Dictionary<string, string>(StringComparer.Ordinal);
        var reported = 0;
        void Report(string tag, IReadOnlyList<string>? chunks, string? error)
        {
            if (chunks is not null)
                texts[tag] = chunks;
            else
            {
                errors[tag] = error ?? "unknown error";
                Log.ErrorFormat("StringSerializedDataContainer failed to serialize properties for tag '{0}'.", tag);
            }
            if (++reported == groups.Count)
                StoreChunks(records, texts, errors, failure, save, callback);
        }
        if (groups.Count == 0)
            StoreChunks(records, texts, errors, failure, save, callback);
        foreach (var (tag, group) in groups)
        {
            IReadOnlyList<string>? chunks = null;
            string? error = null;
            try
            {
                if (onThread)
                {
                    serializer.SerializeToChunksOnThread(group, chunked.MaxChunkLength, made => Report(tag, made, null), e => Report(tag, null, e.Message));
                    continue;
                }
                chunks = serializer.SerializeToChunks(group, chunked.MaxChunkLength);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = e.Message;
            }
            Report(tag, chunks, error);
        }
        return true;
    }

    private void StoreChunks(Dictionary<string, PropertyData> records, Dictionary<string, IReadOnlyList<string>> texts, Dictionary<string, string> errors,
        string failure, long save, Action<IDataOperationResult>? callback)
    {
        if (errors.Count > 0)
        {
            Fail(failure, string.Join("\n", errors.Select(e => "Failed serialization for tag: '" + e.Key + "' with error: " + e.Value)), callback);
            return;
        }
        // A later save is already written: it holds everything this one did, as it was later.
        if (save < lastSaveWritten)
        {
            callback?.Invoke(DataOperationResult.Success);
            return;
        }
        if (formatter is not IChunkedStringContainerFormatter chunked || Provider is null)
        {
            callback?.Invoke(NoProvider());
            return;
        }
        cache = records;
        lastSaveWritten = save;
        try
        {
            chunked.PushChunks(texts, Provider.DataIdentifier);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Fail("StringSerializedDataContainer failed to store serialized data.", e.Message, callback);
            return;
        }
        Provider.SaveAll(callback);
    }

    private Dictionary<string, PropertyData> MergedCache()
    {
        if (cache is not { Count: > 0 })
            LoadCache(null);
        return new Dictionary<string, PropertyData>(cache!, StringComparer.Ordinal);
    }

    private void SaveMerged(Dictionary<string, PropertyData> merged, bool force, string failure, Action<IDataOperationResult>? callback)
    {
        var save = ++savesStarted;
        if (TrySaveChunked(merged, force, failure, save, callback))
            return;
        GroupByTagsAndSerialize(merged, force, (success, groups, error) =>
        {
            if (!success)
            {
                Fail(failure, error, callback);
                return;
            }
            // A later save is already written: it holds everything this one did, as it was later.
            if (save < lastSaveWritten)
            {
                callback?.Invoke(DataOperationResult.Success);
                return;
            }
            cache = merged;
            PushAndSave(groups, save, callback);
        });
    }

    private void PushAndSave(Dictionary<string, string> groups, long save, Action<IDataOperationResult>? callback)
    {
        if (formatter is null || Provider is null)
        {
            callback?.Invoke(NoProvider());
            return;
        }
        lastSaveWritten = save;
        try
        {
            formatter.PushData(groups, Provider.DataIdentifier);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Fail("StringSerializedDataContainer failed to store serialized data.", e.Message, callback);
            return;
        }
        Provider.SaveAll(callback);
    }

    private static void Fail(string message, string? error, Action<IDataOperationResult>? callback)
    {
        Log.Error(message);
        callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.SerializationError, error));
    }

    private bool LoadCache(Action<Exception, Action<bool>>? handler)
    {
        cache ??= new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        cache.Clear();
        if (Provider is null || formatter is null)
            return false;
        Provider.LoadAll();
        var ok = true;
        foreach (var (tag, text) in formatter.PullData())
        {
            if (string.IsNullOrEmpty(text))
                continue;
            if (!TryDeserialize<Dictionary<string, PropertyData>>(text, out var group, handler))
            {
                ok = false;
                continue;
            }
            if (group is null)
                continue;
            foreach (var (key, record) in group)
            {
                if (record is null)
                    continue;
                record.LoadingTag = tag;
                cache[key] = record;
            }
        }
        return ok;
    }
}
